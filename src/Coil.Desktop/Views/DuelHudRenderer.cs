/*
 * Draws the duel's countdown digit and remaining seconds straight to a SpriteBatch, reading the
 * numbers from the duel's UI model on each call to Draw. Draw checks which panels are active,
 * opens one batch and hands over to DrawTimer and DrawCountdown, which rely on that batch being
 * open. Both animate from the moment their number last changed, remembered in the fields as scene
 * time, so they need no signal from the duel logic when a second passes.
 */
using Coil.Desktop.Rendering;
using Coil.Game.Arena;
using Coil.Game.SceneSetup;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views;

/// <summary>
/// The duel's HUD: the countdown's large digit in the middle of the frozen
/// field, and the seconds left at the top centre while the duel runs, red and
/// beating in the last five. Reads the duel's models each frame without
/// allocating.
/// </summary>
internal sealed class DuelHudRenderer : IDisposable
{
    private const int CountdownSize = 190;
    private const int TimerSize = 44;

    private static readonly Color TimerFill = new(8, 12, 24, 190);
    private static readonly Color TimerText = new(236, 244, 255);
    private static readonly Color UrgentText = new(255, 92, 72);
    private static readonly Color CaptionText = new(160, 180, 205);
    private static readonly Color DigitColor = new(255, 214, 80);
    private static readonly Color DigitShadow = new(0, 0, 0, 150);

    // Whole seconds as text, made once: the timer draws without making strings.
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Digit shown last, with -1 for none; a different digit restarts the landing animation from
    /// _digitShownAt.
    /// </summary>
    private int _lastDigit = -1;
    private double _digitShownAt;
    private int _lastSecond = -1;
    private double _secondShownAt;

    public DuelHudRenderer(GraphicsDevice device, SpriteLibrary sprites, FontLibrary fonts)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
        _fonts = fonts;
    }

    public void Draw(ArenaScene arena, int width, int height)
    {
        if (arena.Ui?.Duel is not { } duel)
        {
            return;
        }

        var countdown = duel.CountdownPanel.activeInHierarchy;
        var timer = duel.TimerPanel.activeInHierarchy;
        if (!countdown && !timer)
        {
            // Forgets the digit once neither panel is active, so a later countdown that opens on
            // the same digit still lands afresh.
            _lastDigit = -1;
            return;
        }

        var scale = UiTheme.ScaleFor(height, arena.Accessibility.InterfaceScale);
        var now = arena.Scene.Time.time;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (timer)
        {
            DrawTimer(duel.TimerText, width, scale, now, arena.Accessibility.ReducedMotion);
        }

        if (countdown)
        {
            DrawCountdown(duel.CountdownText, width, height, scale, now, arena.Accessibility.ReducedMotion);
        }

        _batch.End();
    }

    /// <param name="still">Reduced motion: each digit appears at its size, without landing large.</param>
    private void DrawCountdown(Coil.Engine.Ui.UiText text, int width, int height, float scale, double now, bool still)
    {
        var font = _fonts.Bold(CountdownSize * scale);
        // Draws nothing without a font, or when the text is not a number from 0 to 99, the range
        // Numbers covers. Leaving before the digit is recorded keeps the animation state as it
        // was.
        if (font is null || !text.TryGetNumber(out var digit) || digit < 0 || digit >= Numbers.Length)
        {
            return;
        }

        if (digit != _lastDigit)
        {
            _lastDigit = digit;
            _digitShownAt = now;
        }

        // Each digit lands large and settles, then fades in the last part of its second.
        var t = (float)Math.Clamp(now - _digitShownAt, 0, 1);
        // A cubic ease-out over t, the seconds since the digit appeared held within 0 to 1:
        // halfway through, settle is already 0.875.
        var settle = 1f - (1f - t) * (1f - t) * (1f - t);
        // Shrinks from 1.35 to 1 and stops there once settle reaches 0.625, about 0.28 seconds in.
        // The Min keeps the digit from shrinking past its normal size.
        var size = still ? 1f : 1.35f - 0.35f * Math.Min(1f, settle * 1.6f);
        // Opaque for the first three quarters, then down to 0.3 at one second: t = 0.875 gives
        // 0.65. A digit that stays longer holds at 0.3, because t is clamped.
        var alpha = t < 0.75f ? 1f : 1f - (t - 0.75f) / 0.25f * 0.7f;

        var s = Numbers[digit];
        var measured = font.MeasureString(s);
        var centre = new Vector2(width / 2f, height / 2f);
        // Half the measured size as origin makes the digit scale about its own middle and stay
        // centred while it settles.
        var origin = measured / 2f;
        // The shadow goes first so that the digit covers it. Multiplying a colour by alpha scales
        // all four channels, which suits the premultiplied AlphaBlend state.
        font.DrawText(_batch, s, centre + new Vector2(4, 6) * scale, DigitShadow * alpha, scale: new Vector2(size), origin: origin);
        font.DrawText(_batch, s, centre, DigitColor * alpha, scale: new Vector2(size), origin: origin);
    }

    /// <param name="still">Reduced motion: the last seconds turn red without beating.</param>
    private void DrawTimer(Coil.Engine.Ui.UiText text, int width, float scale, double now, bool still)
    {
        var font = _fonts.Bold(TimerSize * scale);
        var caption = _fonts.Regular(15 * scale);
        if (font is null || caption is null || !text.TryGetNumber(out var seconds))
        {
            return;
        }

        // Unlike the countdown, an out-of-range value is still shown, held to the ends of Numbers:
        // 120 appears as 99. The clamp also keeps the index below valid.
        seconds = Math.Clamp(seconds, 0, Numbers.Length - 1);
        // Compared after clamping, so the time restarts only when the shown number changes. The
        // beat below is 1.25 at that moment, 1.125 after 0.175 seconds and 1 from 0.35 seconds on.
        if (seconds != _lastSecond)
        {
            _lastSecond = seconds;
            _secondShownAt = now;
        }

        var urgent = seconds <= DuelManager.UrgentSeconds;
        var boxWidth = 132 * scale;
        var boxHeight = 78 * scale;
        var left = (width - boxWidth) / 2f;
        var top = 14 * scale;
        _batch.Draw(_sprites.Pixel, new Rectangle((int)left, (int)top, (int)boxWidth, (int)boxHeight), TimerFill);
        if (urgent)
        {
            _batch.Draw(_sprites.Pixel, new Rectangle((int)left, (int)(top + boxHeight - 3 * scale), (int)boxWidth, (int)(3 * scale)), UrgentText);
        }

        const string label = "SECONDS";
        var labelSize = caption.MeasureString(label);
        caption.DrawText(_batch, label, new Vector2(width / 2f - labelSize.X / 2f, top + 6 * scale), urgent ? UrgentText : CaptionText);

        // In the last seconds each new second beats once.
        var beat = urgent && !still ? 1f + 0.25f * (float)Math.Max(0, 1 - (now - _secondShownAt) / 0.35) : 1f;
        var s = Numbers[seconds];
        var measured = font.MeasureString(s);
        // Placed below the middle of the box to leave room for the caption: at scale 1 the centre
        // is 14 + 78 × 0.62, about 62 pixels down.
        var centre = new Vector2(width / 2f, top + boxHeight * 0.62f);
        font.DrawText(_batch, s, centre, urgent ? UrgentText : TimerText, scale: new Vector2(beat), origin: measured / 2f);
    }

    /// <summary>
    /// Releases only the batch made in the constructor; the sprite and font libraries were passed
    /// in and are left alone.
    /// </summary>
    public void Dispose() => _batch.Dispose();
}
