namespace Coil.Desktop.Tests.Harness;

/// <summary>Drives the menus through the game's --trace-ui lines (read by <see cref="Traces"/>): clicks the
/// buttons they place and presses keys, with real X input.</summary>
internal sealed class MenuDriver(DesktopHarness harness, ulong window, string tracePath)
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Moves to the middle of the named button, holds the left button for a few frames, and
    /// waits for <paramref name="after"/>. A new window may drop the first clicks while it settles
    /// on the X server, so a click whose effect does not come is made again, twice at most; the
    /// game logs every click it takes, so a click that did arrive is never repeated.</summary>
    public UiTraceLine Click(string button, Func<UiTraceLine, bool> after, string what)
    {
        int clicksBefore = CountClicks(button);
        for (int attempt = 0; ; attempt++)
        {
            var (x, y) = WaitFor(t => t.Draws(button), $"button {button} on screen").Button(button).Centre;
            harness.Focus(window);
            harness.Press(window, x, y);
            if (attempt == 2 || ClickArrives(button, clicksBefore))
            {
                return WaitFor(after, what);
            }
        }
    }

    /// <summary>Clicks a button whose effect is only inside the game: its arrival is the evidence.</summary>
    public void ClickLogged(string button) => Click(button, _ => true, $"the click on {button}");

    private bool ClickArrives(string button, int clicksBefore)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        while (DateTime.UtcNow < deadline)
        {
            if (CountClicks(button) > clicksBefore)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private int CountClicks(string button)
    {
        var text = harness.LogText;
        var needle = "Clicked " + button;
        int count = 0;
        for (int at = text.IndexOf(needle, StringComparison.Ordinal); at >= 0; at = text.IndexOf(needle, at + needle.Length, StringComparison.Ordinal))
        {
            // "Clicked skinsMenu.color0" must not count "Clicked skinsMenu.color0.remove".
            int end = at + needle.Length;
            if (end == text.Length || char.IsWhiteSpace(text[end]))
            {
                count++;
            }
        }

        return count;
    }

    public UiTraceLine WaitFor(Func<UiTraceLine, bool> condition, string what, TimeSpan? patience = null) =>
        Traces.WaitForUi(tracePath, what, condition, patience ?? Patience);

    /// <summary>Every complete line so far.</summary>
    public IReadOnlyList<UiTraceLine> Lines() => Traces.ReadUi(tracePath);

    /// <summary>Presses <paramref name="key"/> until the trace shows <paramref name="after"/>. On a loaded
    /// machine a frame can outlast the press, and the game, which reads the keyboard once a frame,
    /// never sees it; a press counts as missed once the game has run 180 frames past it unchanged.</summary>
    public UiTraceLine PressKey(string key, Func<UiTraceLine, bool> after, string what)
    {
        const int Attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            var before = WaitFor(_ => true, "any menu trace line");
            harness.KeyPress(window, key);
            var seen = WaitFor(t => after(t) || t.Frame >= before.Frame + 180, what, TimeSpan.FromSeconds(30));
            if (after(seen))
            {
                return seen;
            }

            if (attempt == Attempts)
            {
                throw new Xunit.Sdk.XunitException($"{Attempts} presses of {key} never led to {what}; last line: {File.ReadLines(tracePath).LastOrDefault()}");
            }
        }
    }
}
