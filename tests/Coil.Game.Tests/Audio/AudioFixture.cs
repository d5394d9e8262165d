using Coil.Engine.Audio;
using Coil.Engine.Persistence;
using Coil.Game.Audio;
using Coil.Game.SceneSetup;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;

namespace Coil.Game.Tests.Audio;

/// <summary>A scene whose sound goes to a scripted source, with the shipped clips unless others are given.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(PreferencesStore? store = null, IReadOnlyList<AudioItem>? clips = null)
    {
        Store = store ?? FlowFixture.ReturningPlayer();
        Source = new ScriptedAudioSource();
        Arena = ArenaSceneBuilder.Build(new SceneOptions
        {
            DataFolder = TestArena.NewDataFolder(),
            Preferences = Store,
            AudioSource = Source,
            AudioClips = clips,
        });
    }

    public PreferencesStore Store { get; }
    public ScriptedAudioSource Source { get; }
    public ArenaScene Arena { get; }
    public AudioManager Audio => Arena.Audio;
    public OptionsMusic MusicRow => Arena.Ui.Settings.MusicRow;
    public OptionsMusic SoundRow => Arena.Ui.Settings.SoundRow;

    /// <summary>The same player's next session: a new scene over the same stored settings.</summary>
    public AudioFixture Restart() => new(Store);

    /// <summary>Volume of the last one-shot of <paramref name="name"/> played from now on by <paramref name="act"/>.</summary>
    public ScriptedAudioSource.Played OneShotOf(string name, Action act)
    {
        int before = Source.OneShots.Count;
        act();
        var played = Source.OneShots.Skip(before).Where(p => p.Clip == name).ToList();
        Assert.True(played.Count > 0, $"no one-shot of '{name}' was played");
        return played[^1];
    }

    public static AudioClip Tone(string name, float seconds) =>
        new(name, new short[(int)(seconds * 22050)], 22050);
}
