using System.Diagnostics;
using System.Globalization;
using System.Text;
using Coil.Desktop.Diagnostics;
using Coil.Engine.Physics;
using Coil.Game.SceneSetup;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Rendering;

/// <summary>
/// The F3 overlay: update and draw times over the last second (median and
/// 95th percentile), bytes allocated per drawn frame, each system's time in the
/// last frame, and the entity, trigger-pair and sprite counts. Text is built
/// into one reused StringBuilder, so showing it allocates nothing once warm.
/// </summary>
internal sealed class DebugOverlay
{
    private const int FontSize = 13;
    private static readonly Color PanelColor = new(4, 8, 14, 200);
    private const float ColumnGap = 14f;
    private static readonly Color TextColor = new(215, 236, 255);
    private static readonly Color LabelColor = new(150, 178, 205);
    /// <summary>Top left of the panel at a 720-pixel window: under the in-game Pause button, which it must not cover.</summary>
    public static readonly Vector2 Margin = new(12f, 120f);
    private static readonly Vector2 Padding = new(10f, 8f);

    private readonly StringBuilder _labels = new(1024);
    private readonly StringBuilder _values = new(1024);
    private readonly FontLibrary _fonts;
    private readonly Texture2D _pixel;
    private TriggerStage? _triggers;

    public DebugOverlay(FontLibrary fonts, Texture2D pixel)
    {
        _fonts = fonts;
        _pixel = pixel;
    }

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(SpriteBatch batch, ArenaScene arena, FrameStats stats, in RenderCounts counts)
    {
        if (!Visible || _fonts.Regular(FontSize) is not { } font)
        {
            return;
        }

        Build(arena, stats, counts);
        // Two columns: DejaVu's digits share one width, so the values line up without a monospaced face.
        var labels = font.MeasureString(_labels);
        var values = font.MeasureString(_values);
        // The Pause button grows with the window; the panel stays below it.
        var margin = new Vector2(Margin.X, Margin.Y * Coil.Desktop.Views.UiTheme.ScaleFor(arena.Camera.screenHeight));
        var valuesAt = margin + Padding + new Vector2(MathF.Ceiling(labels.X) + ColumnGap, 0f);
        var width = labels.X + ColumnGap + values.X + 2 * Padding.X;
        var height = MathF.Max(labels.Y, values.Y) + 2 * Padding.Y;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(_pixel, new Rectangle((int)margin.X, (int)margin.Y, (int)width, (int)height), PanelColor);
        font.DrawText(batch, _labels, margin + Padding, LabelColor);
        font.DrawText(batch, _values, valuesAt, TextColor);
        batch.End();
    }

    private void Build(ArenaScene arena, FrameStats stats, in RenderCounts counts)
    {
        var inv = CultureInfo.InvariantCulture;
        _labels.Clear();
        _values.Clear();
        _labels.Append("update (median, p95)\n");
        _values.Append(inv, $"{stats.UpdateMs.Median:0.000}  {stats.UpdateMs.P95:0.000} ms   {stats.UpdatesPerSecond:0.0}/s\n");
        _labels.Append("draw (median, p95)\n");
        _values.Append(inv, $"{stats.DrawMs.Median:0.000}  {stats.DrawMs.P95:0.000} ms   {stats.DrawsPerSecond:0.0}/s\n");
        _labels.Append("allocated by draws\n");
        _values.Append(inv, $"{stats.DrawBytes.Last:0} B last, {stats.DrawBytes.Mean:0} B mean\n");

        var scene = arena.Scene;
        var schedule = scene.Schedule;
        _triggers ??= schedule?.Get<TriggerStage>();
        _labels.Append("entities, trigger pairs\n");
        _values.Append(inv, $"{scene.World.EntityCount}, {_triggers?.PairCount ?? 0}\n");
        _labels.Append("food, snake sprites, names\n");
        _values.Append(inv, $"{counts.Food}, {counts.SnakeSprites}, {counts.Names}\n");
        if (schedule is null)
        {
            return;
        }

        _labels.Append("systems, last frame\n");
        _values.Append('\n');
        var systems = schedule.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            _labels.Append("   ").Append(systems[i].Name).Append('\n');
            _values.Append(inv, $"{schedule.LastTicks(i) * 1000.0 / Stopwatch.Frequency:0.000} ms\n");
        }
    }
}
