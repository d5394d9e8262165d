using System.Globalization;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Game.Services;

/// <summary>One game on the leaderboard: its end result.</summary>
public readonly record struct LeaderboardEntry(int score, int kills, string mode, DateTime date);

/// <summary>The player's ten best games, best score first, kept by the local games service in its
/// own store. Rows are stored as "leaderboard/N/score", "/kills", "/mode" and "/date".</summary>
public sealed class LocalLeaderboard
{
    public const int Size = 10;

    private const string Prefix = "leaderboard/";
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private readonly PreferencesStore _store;
    private readonly List<LeaderboardEntry> _entries = new(Size + 1);

    public LocalLeaderboard(PreferencesStore store)
    {
        _store = store;
        Load();
    }

    public IReadOnlyList<LeaderboardEntry> Entries => _entries;

    /// <summary>Adds a finished game; it stays only if it is among the ten best. A tie keeps the older
    /// game ahead. Returns the row it took (0-based), or -1.</summary>
    public int Add(LeaderboardEntry entry)
    {
        int at = _entries.Count;
        while (at > 0 && _entries[at - 1].score < entry.score)
            at--;
        if (at >= Size)
            return -1;
        _entries.Insert(at, entry);
        if (_entries.Count > Size)
            _entries.RemoveAt(Size);
        Write();
        return at;
    }

    private void Load()
    {
        for (int i = 0; i < Size; i++)
        {
            string row = Prefix + i.ToString(CultureInfo.InvariantCulture) + "/";
            if (!_store.HasKey(row + "score"))
                continue;
            int score = _store.GetInt(row + "score", -1);
            int kills = _store.GetInt(row + "kills", -1);
            string mode = _store.GetString(row + "mode", "");
            bool dated = DateTime.TryParseExact(_store.GetString(row + "date", ""), DateFormat,
                CultureInfo.InvariantCulture, DateTimeStyles.None, out var date);
            if (score < 0 || kills < 0 || mode.Length == 0 || !dated)
            {
                Log.Warn($"Leaderboard row {i} in {_store.FilePath ?? "memory"} is damaged; leaving it out");
                continue;
            }
            _entries.Add(new LeaderboardEntry(score, kills, mode, date));
        }
        // Hand-edited rows may come in any order.
        var sorted = _entries.OrderByDescending(e => e.score).ToList();
        _entries.Clear();
        _entries.AddRange(sorted);
    }

    private void Write()
    {
        for (int i = 0; i < Size; i++)
        {
            string row = Prefix + i.ToString(CultureInfo.InvariantCulture) + "/";
            if (i >= _entries.Count)
            {
                foreach (string field in (string[])["score", "kills", "mode", "date"])
                    _store.DeleteKey(row + field);
                continue;
            }
            var e = _entries[i];
            _store.SetInt(row + "score", e.score);
            _store.SetInt(row + "kills", e.kills);
            _store.SetString(row + "mode", e.mode);
            _store.SetString(row + "date", e.date.ToString(DateFormat, CultureInfo.InvariantCulture));
        }
        _store.Save();
    }
}
