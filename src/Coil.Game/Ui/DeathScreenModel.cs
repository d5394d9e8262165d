using System.Globalization;
using Coil.Engine.Rendering;
using Coil.Engine.Ui;
using Coil.Game.Deaths;

namespace Coil.Game.Ui;

/// <summary>The game-over panel's account of the life that ended: what ended it (the killer with
/// its colours and mask, or the duel's clock), the final figures, and how they compare with the
/// player's bests. Written once per life, when it ends.</summary>
public sealed class DeathScreenModel
{
    public const string CutOffBy = "Cut off by";
    public const string RanOutOfTime = "Ran out of time";
    public const string LifeEnded = "Your snake left the field";
    public const string NewBest = "New best!";
    public const string CustomMatchText = "Custom match";

    /// <summary>"Cut off by", "Ran out of time", or the game's own ending.</summary>
    public UiText Cause { get; } = new("gameOverMenu.cause");
    /// <summary>With no killer to name, the cause itself in large type ("Ran out of time"); the small
    /// <see cref="Cause"/> caption is then hidden.</summary>
    public UiText Headline { get; } = new("gameOverMenu.headline") { visible = false };
    /// <summary>The killer's name in its head's colour; hidden without a killer.</summary>
    public UiText Killer { get; } = new("gameOverMenu.killer") { visible = false };
    /// <summary>"Team B" for a killer of a team; hidden otherwise.</summary>
    public UiText KillerTeam { get; } = new("gameOverMenu.killerTeam") { visible = false };
    /// <summary>The killer as a small snake, head first; shown with <see cref="Killer"/>.</summary>
    public UiImage[] KillerPicture { get; }
    public UiRect[] KillerPictureRects { get; }
    public UiImage KillerMask { get; } = new("gameOverMenu.killerMask");

    public UiText Score { get; } = new("gameOverMenu.score");
    /// <summary>"New best!" in the accent colour, or the best this life fell short of; hidden when
    /// there was none (a first game) and in a custom match.</summary>
    public UiText ScoreBest { get; } = new("gameOverMenu.scoreBest");
    public UiText Length { get; } = new("gameOverMenu.length");
    /// <summary>"Best rank", or "Best team place" in team modes.</summary>
    public UiText RankLabel { get; } = new("gameOverMenu.rankLabel", "Best rank");
    public UiText Rank { get; } = new("gameOverMenu.rank");
    public UiText Kills { get; } = new("gameOverMenu.kills");
    /// <summary>"New best!" when the kills beat the most in one life; hidden otherwise.</summary>
    public UiText KillsBest { get; } = new("gameOverMenu.killsBest") { visible = false };
    public UiText TimeAlive { get; } = new("gameOverMenu.timeAlive");
    /// <summary>"Custom match", shown only for one.</summary>
    public UiText Custom { get; } = new("gameOverMenu.custom", CustomMatchText) { visible = false };

    /// <summary>Colours the texts take: the accent of a new best, the muted one of a best to beat.</summary>
    public static readonly Color4 AccentColor = new(1f, 196 / 255f, 40 / 255f, 1f);
    public static readonly Color4 MutedColor = new(160 / 255f, 180 / 255f, 205 / 255f, 1f);

    public DeathScreenModel()
    {
        KillerPicture = new UiImage[LifeRecord.PictureSegments];
        KillerPictureRects = new UiRect[LifeRecord.PictureSegments];
        for (int i = 0; i < KillerPicture.Length; i++)
        {
            string name = "gameOverMenu.killer" + i.ToString(CultureInfo.InvariantCulture);
            KillerPicture[i] = new UiImage(name, "Sprites/ball");
            KillerPictureRects[i] = new UiRect(name + ".rect");
        }
    }

    /// <summary>Writes the texts for <paramref name="life"/>, which ended at or before <paramref name="now"/>.</summary>
    public void Show(LifeRecord life, double now)
    {
        bool killed = life.cause == DeathCause.CutOff;
        Cause.text = life.cause switch
        {
            DeathCause.CutOff => CutOffBy,
            DeathCause.TimeOut => RanOutOfTime,
            DeathCause.Ended => LifeEnded,
            _ => "",
        };
        Cause.visible = killed;
        Headline.text = killed ? "" : Cause.text;
        Headline.visible = !killed && Cause.text.Length > 0;
        Killer.visible = killed;
        if (killed)
        {
            Killer.text = life.killerName;
            Killer.color = NameColours.Legible(life.killerColors[0]);
        }
        bool team = killed && life.killerTeam.Length > 0;
        KillerTeam.visible = team;
        if (team)
            KillerTeam.text = "Team " + life.killerTeam;
        for (int i = 0; i < KillerPicture.Length; i++)
        {
            KillerPicture[i].visible = killed;
            KillerPicture[i].color = life.killerColors[i];
        }
        KillerMask.visible = killed && life.killerMask is not null;
        KillerMask.sprite = life.killerMask;

        Score.SetNumber(life.points);
        // The best to beat shows only when there was one above this score.
        ScoreBest.visible = life.NewBestScore || (!life.customMatch && life.bestScoreBefore > life.points);
        if (life.NewBestScore)
        {
            ScoreBest.text = NewBest;
            ScoreBest.color = AccentColor;
        }
        else
        {
            ScoreBest.text = "Best " + life.bestScoreBefore.ToString(CultureInfo.InvariantCulture);
            ScoreBest.color = MutedColor;
        }
        Length.SetNumber(life.length);
        RankLabel.text = life.teamRank ? "Best team place" : "Best rank";
        Rank.text = RankText(life);
        Kills.SetNumber(life.kills);
        KillsBest.visible = life.NewBestKills;
        KillsBest.text = NewBest;
        KillsBest.color = AccentColor;
        TimeAlive.text = Duration(life.SecondsAlive(now));
        Custom.visible = life.customMatch;
    }

    /// <summary>"#3"; a team's place also says of how many ("#1 of 2"); "-" when never ranked.</summary>
    public static string RankText(LifeRecord life)
    {
        if (life.bestRank <= 0)
            return "-";
        string place = "#" + life.bestRank.ToString(CultureInfo.InvariantCulture);
        return life.teamRank ? place + " of " + life.rankedAmong.ToString(CultureInfo.InvariantCulture) : place;
    }

    /// <summary>Whole seconds as "0:42", "12:05" or, past an hour, "1:02:03".</summary>
    public static string Duration(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        return span.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", span.Minutes, span.Seconds);
    }
}
