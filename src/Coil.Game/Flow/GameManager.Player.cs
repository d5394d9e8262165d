using System.Globalization;
using System.Text;
using Coil.Engine.Diagnostics;
using Coil.Engine.Services;
using Coil.Engine.Ui;
using Coil.Game.Services;

namespace Coil.Game.Flow;

/// <summary>The player's name, consent and outside links.</summary>
public partial class GameManager
{
    /// <summary>Most characters (as the player sees them) a name keeps: what fits a name tag.</summary>
    public const int PlayerNameMaxLength = 16;

    /// <summary>Most code units the name field takes while typing; a stored name never needs more, so
    /// showing it in the field never cuts it.</summary>
    public const int PlayerNameFieldLimit = 32;

    /// <summary>Holds joined emoji (a family, a profession) together as one character.</summary>
    private const char ZeroWidthJoiner = '\u200D';

    public const string DefaultPlayerName = "You";

    /// <summary>Stores the name in the field, cleaned, and shows the stored form in the field.</summary>
    public void SetPlayerName(UiInputField name)
    {
        string stored = SetPlayerName(name.text);
        name.text = stored;
    }

    /// <summary>Stores a cleaned name under "PlayerName" and returns it.</summary>
    public string SetPlayerName(string name)
    {
        string clean = SanitizePlayerName(name);
        GamePrefs.PLAYER_NAME = clean;
        return clean;
    }

    /// <summary>Trims the name, drops control and format characters (but the zero-width joiner) and
    /// broken surrogate halves, and keeps at most <see cref="PlayerNameMaxLength"/> whole characters
    /// within <see cref="PlayerNameFieldLimit"/> code units; nothing left gives "You".</summary>
    public static string SanitizePlayerName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return DefaultPlayerName;
        var kept = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    kept.Append(c).Append(name[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c))
                continue;
            var category = char.GetUnicodeCategory(c);
            if (c != ZeroWidthJoiner && category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            kept.Append(c);
        }
        string trimmed = TrimName(kept.ToString());
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        int count = 0;
        int end = 0;
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (count == PlayerNameMaxLength || next > PlayerNameFieldLimit)
                break;
            count++;
            end = next;
        }
        string result = TrimName(trimmed[..end]);
        return result.Length == 0 ? DefaultPlayerName : result;
    }

    /// <summary>White space and joiners at either end: a joiner there joins nothing and shows nothing.</summary>
    private static string TrimName(string name)
    {
        int start = 0;
        int end = name.Length;
        while (start < end && (char.IsWhiteSpace(name[start]) || name[start] == ZeroWidthJoiner))
            start++;
        while (end > start && (char.IsWhiteSpace(name[end - 1]) || name[end - 1] == ZeroWidthJoiner))
            end--;
        return name[start..end];
    }

    /// <summary>The stored name; a hand-edited one that breaks the rules is cleaned and stored back.</summary>
    private static string StoredPlayerName()
    {
        string stored = GamePrefs.PLAYER_NAME;
        string clean = SanitizePlayerName(stored);
        if (clean != stored)
        {
            Log.Warn($"Stored player name did not fit a name tag ({stored.Length} characters); using \"{clean}\"");
            GamePrefs.PLAYER_NAME = clean;
        }
        return clean;
    }

    /// <summary>Shows the consent panel while consent is still to be asked.</summary>
    public void setGdprActive() => gdprMenu.SetActive(GamePrefs.GetBool("GDPR_Window", true));

    public void GDPR_Acept()
    {
        Preferences.SetInt("GDPR_Window", 0);
        Preferences.SetInt("hasConsent", 1);
        Preferences.Save();
    }

    /// <summary>Opens an http or https address through the platform's link opener; anything else is
    /// refused. Returns whether the address was handed on.</summary>
    public bool OpenLink(string link)
    {
        if (!LinkPolicy.IsSafeWebAddress(link, out var uri))
        {
            Log.Warn($"Link refused: not an http or https address ({link?.Length ?? 0} characters)");
            return false;
        }
        if (linkOpener is null)
        {
            Log.Info($"No link opener: {uri!.Host} not opened");
            return false;
        }
        return linkOpener.Open(uri!.AbsoluteUri);
    }
}
