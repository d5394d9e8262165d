using System.Globalization;
using System.Text;
using Coil.Desktop.Input;
using Coil.Desktop.Rendering;
using Coil.Engine.Transforms;
using Coil.Game.Feedback;
using Coil.Game.SceneSetup;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views.Hud;

/// <summary>
/// What the player's snake just did, drawn over the field from <see cref="PlayerFeedback"/>: a "+N"
/// rising from the head and fading for points eaten, a gold glow along the window's edges and a
/// ring bursting from the head for a kill, and a shield ring round the head while it is immune that
/// breaks away (with a short "Immunity over") when the immunity ends. With reduced motion nothing
/// pulses, grows or pops: the same cues only fade. Allocates nothing once warm.
/// </summary>
internal sealed class FeedbackView : IDisposable
{
    public const int GainSize = 24;
    private const int CaptionSize = 15;

    private static readonly Color GainColor = new(255, 228, 120);
    private static readonly Color TextShadow = new(0, 0, 0, 210);
    private static readonly Color KillColor = new(255, 196, 60);
    private static readonly Color ShieldColor = new(120, 225, 255);

    private readonly SpriteBatch _batch;
    private readonly FontLibrary _fonts;
    private readonly Texture2D _ring;
    private readonly Texture2D _edge;
    private readonly StringBuilder _text = new(16);
    private readonly StepInterpolation? _motion;

    /// <param name="motion">The world's drawing between steps, so the head is where the world drew it; null draws it where it is.</param>
    public FeedbackView(GraphicsDevice device, FontLibrary fonts, StepInterpolation? motion = null)
    {
        _batch = new SpriteBatch(device);
        _fonts = fonts;
        _motion = motion;
        _ring = SpriteLibrary.CreateMipmapped(device, HudShapes.Ring(128, 0.12f), 128, 128);
        _edge = new Texture2D(device, 1, 48);
        _edge.SetData(HudShapes.EdgeFade(48));
    }

    /// <summary>No pulsing, growing or popping: cues fade in place.</summary>
    public bool ReducedMotion { get; set; }

    public void Draw(ArenaScene arena)
    {
        var feedback = arena.Feedback;
        if (feedback is null || arena.Ui?.Gameplay.Panel.activeInHierarchy != true)
        {
            return;
        }

        var camera = arena.Camera;
        var scale = UiTheme.ScaleFor(camera.screenHeight, arena.Accessibility.InterfaceScale);
        var now = arena.Scene.Time.time;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawKillGlow(now - feedback.LastKillAt, camera.screenWidth, camera.screenHeight, scale);
        if (ArcadeStart.LivePlayer(arena) is { } player)
        {
            var world = arena.Scene.World;
            var map = new PixelMapping(camera);
            var headNow = world.Get<Position>(player.snakeHead).Value;
            var head = map.ToPixel(_motion?.Position(player.snakeHead, headNow, camera) ?? headNow);
            var diameter = (world.Has<Scale>(player.snakeHead) ? world.Get<Scale>(player.snakeHead).Value.X : 1f) * map.PixelsPerUnit;
            DrawShield(feedback, now, head, diameter, scale);
            DrawKillRing(now - feedback.LastKillAt, head, diameter);
            DrawGains(feedback.Gains, now, head, diameter, scale);
        }

        _batch.End();
    }

    private void DrawGains(ReadOnlySpan<PointsGain> gains, double now, Vector2 head, float diameter, float scale)
    {
        var font = _fonts.Bold(GainSize * scale);
        if (font is null)
        {
            return;
        }

        foreach (ref readonly var gain in gains)
        {
            var age = (float)(now - gain.StartedAt);
            var sinceLast = (float)(now - gain.LastAt);
            var fadeFrom = (float)PlayerFeedback.GainSeconds - 0.45f;
            var alpha = sinceLast <= fadeFrom ? 1f : Math.Clamp(1f - (sinceLast - fadeFrom) / 0.45f, 0f, 1f);
            if (alpha <= 0f)
            {
                continue;
            }

            // Each new bite makes the label pop a little; the label rises for as long as it is shown.
            var pop = ReducedMotion ? 1f : 1f + 0.28f * Math.Max(0f, 1f - sinceLast / 0.15f);
            var rise = ReducedMotion ? 0f : age * 42f * scale;
            _text.Clear();
            _text.Append(CultureInfo.InvariantCulture, $"+{gain.Points}");
            var size = font.MeasureString(_text);
            var at = new Vector2(MathF.Round(head.X), MathF.Round(head.Y - diameter * 0.5f - 26f * scale - rise));
            var origin = new Vector2(size.X / 2f, size.Y);
            var s = new Vector2(pop);
            font.DrawText(_batch, _text, at + new Vector2(1.5f, 1.5f) * scale, TextShadow * alpha, scale: s, origin: origin);
            font.DrawText(_batch, _text, at, GainColor * alpha, scale: s, origin: origin);
        }
    }

    private void DrawKillGlow(double since, int width, int height, float scale)
    {
        var t = (float)(since / PlayerFeedback.KillFlashSeconds);
        if (!(t >= 0f && t < 1f))
        {
            return;
        }

        // A quick rise and a slower fall; gentler, and without the sharp onset, with reduced motion.
        var strength = ReducedMotion ? 0.35f * (1f - t) : 0.7f * (t < 0.12f ? t / 0.12f : (1f - t) / 0.88f);
        var color = KillColor * strength;
        var depth = (int)(70 * scale);
        _batch.Draw(_edge, new Rectangle(0, 0, width, depth), null, color, 0f, Vector2.Zero, SpriteEffects.None, 0f);
        _batch.Draw(_edge, new Rectangle(0, height - depth, width, depth), null, color, 0f, Vector2.Zero, SpriteEffects.FlipVertically, 0f);
        // The strip turned a quarter each way: its solid end along the left edge, then along the right.
        _batch.Draw(_edge, new Rectangle(0, height, height, depth), null, color, -MathF.PI / 2f, Vector2.Zero, SpriteEffects.None, 0f);
        _batch.Draw(_edge, new Rectangle(width, 0, height, depth), null, color, MathF.PI / 2f, Vector2.Zero, SpriteEffects.None, 0f);
    }

    private void DrawKillRing(double since, Vector2 head, float diameter)
    {
        var t = (float)(since / PlayerFeedback.KillFlashSeconds);
        if (ReducedMotion || !(t >= 0f && t < 1f))
        {
            return;
        }

        Centred(_ring, head, diameter * (1.4f + 2.2f * t), KillColor * (0.9f * (1f - t)));
    }

    private void DrawShield(PlayerFeedback feedback, double now, Vector2 head, float diameter, float scale)
    {
        var size = Math.Max(diameter * 1.9f, 26f * scale);
        if (feedback.PlayerImmune)
        {
            var alpha = ReducedMotion ? 0.55f : 0.5f + 0.15f * MathF.Sin((float)now * 9f);
            Centred(_ring, head, size, ShieldColor * alpha);
            return;
        }

        var t = (float)((now - feedback.ImmunityEndedAt) / PlayerFeedback.ImmunityCueSeconds);
        if (!(t >= 0f && t < 1f))
        {
            return;
        }

        var fade = 1f - t;
        Centred(_ring, head, ReducedMotion ? size : size * (1f + 0.9f * t), ShieldColor * (0.75f * fade));
        if (_fonts.Bold(CaptionSize * scale) is { } caption)
        {
            const string text = "Immunity over";
            var width = caption.MeasureString(text).X;
            var at = new Vector2(MathF.Round(head.X - width / 2f), MathF.Round(head.Y + size * 0.5f + 6f * scale));
            caption.DrawText(_batch, text, at + new Vector2(1f, 1f), TextShadow * fade);
            caption.DrawText(_batch, text, at, ShieldColor * fade);
        }
    }

    private void Centred(Texture2D texture, Vector2 at, float size, Color color) =>
        _batch.Draw(texture, at, null, color, 0f, new Vector2(texture.Width / 2f, texture.Height / 2f), size / texture.Width, SpriteEffects.None, 0f);

    public void Dispose()
    {
        _ring.Dispose();
        _edge.Dispose();
        _batch.Dispose();
    }
}
