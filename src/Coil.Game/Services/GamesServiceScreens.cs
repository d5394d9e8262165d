/*
 * Copies the local service's achievements and best games into the texts, colours and pictures of
 * two screen models. Each Show method reads the service anew, rewrites its rows and activates the
 * panel last, so an open screen is not refreshed from here until it is asked for again.
 * Achievement rows also look up their mask through SkinsManager.instance, which must be set by
 * then.
 */
using System.Globalization;
using Coil.Engine.Rendering;
using Coil.Game.Appearance;
using Coil.Game.Progress;
using Coil.Game.Ui;

namespace Coil.Game.Services;

/// <summary>The local games service's own screens: fills their models from what the service holds
/// when one is asked for, then shows it.</summary>
public sealed class GamesServiceScreens(LocalGamesService service, AchievementsScreenModel achievements, LeaderboardScreenModel leaderboard)
{
    public static readonly Color4 DoneColor = new(0.45f, 0.95f, 0.55f, 1f);
    public static readonly Color4 NotDoneColor = new(0.62f, 0.68f, 0.78f, 1f);

    public void ShowAchievements()
    {
        var states = service.Snapshot();
        var goals = AchievementGoals.All;
        int done = 0;
        for (int i = 0; i < achievements.Rows.Length && i < goals.Count; i++)
        {
            var row = achievements.Rows[i];
            var goal = goals[i];
            // Snapshot is built from the same goal list in the same order, so index i means the
            // same goal in both. Stored progress of 99.5 still reads "Not yet"; only 100
            // completes.
            bool completed = i < states.Length && states[i].completed;
            if (completed)
                done++;
            row.Title.text = goal.title;
            row.State.text = completed ? "Done" : "Not yet";
            row.State.color = completed ? DoneColor : NotDoneColor;
            var mask = FindMask(goal.maskKey);
            // With no matching mask the row shows the raw key, and the picture is cleared.
            row.Mask.text = mask is null ? goal.maskKey : MaskName(mask);
            row.MaskPicture.sprite = mask?.maskSprite;
        }
        achievements.Summary.text = done.ToString(CultureInfo.InvariantCulture) + " of "
            + goals.Count.ToString(CultureInfo.InvariantCulture) + " done";
        achievements.Panel.SetActive(true);
    }

    public void ShowLeaderboard()
    {
        var entries = service.Leaderboard.Entries;
        for (int i = 0; i < leaderboard.Rows.Length; i++)
        {
            var row = leaderboard.Rows[i];
            bool filled = i < entries.Count;
            // Set both ways on each call: with 3 entries, rows 0 to 2 show and later ones hide,
            // old text included.
            foreach (var text in (Coil.Engine.Ui.UiText[])[row.Rank, row.Score, row.Kills, row.Mode, row.Date])
                text.visible = filled;
            if (!filled)
                continue;
            var e = entries[i];
            // Entries come best score first, so the index gives the rank; tied games get
            // successive ranks.
            row.Rank.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.Score.text = e.score.ToString(CultureInfo.InvariantCulture);
            row.Kills.text = e.kills.ToString(CultureInfo.InvariantCulture);
            row.Mode.text = e.mode;
            row.Date.text = e.date.ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        }
        leaderboard.Empty.visible = entries.Count == 0;
        leaderboard.Panel.SetActive(true);
    }

    private static SkinMask? FindMask(string maskKey)
    {
        foreach (var mask in SkinsManager.instance.skinMasks)
        {
            // The id alone is not enough: the mask must also be of type PRO.
            if (mask.type == (int)SkinsManager.Type.PRO && mask.id == maskKey)
                return mask;
        }
        return null;
    }

    /// <summary>"pro_lightning" reads "Lightning mask".</summary>
    public static string MaskName(SkinMask mask)
    {
        string name = mask.nameMask ?? mask.id ?? "";
        if (name.StartsWith("pro_", StringComparison.Ordinal))
            name = name[4..];
        name = name.Replace('_', ' ');
        // A name of just "pro_" is empty by now, and indexing it would throw.
        if (name.Length > 0)
            name = char.ToUpperInvariant(name[0]) + name[1..];
        return name + " mask";
    }
}
