using System.Runtime.InteropServices;
using Coil.Engine.Audio;
using Coil.Engine.Diagnostics;
using Coil.Game.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Coil.Desktop.Audio;

/// <summary>
/// The game's one audio source on MonoGame's audio (OpenAL): the main clip on a looping instance,
/// one-shots on a few instances per clip that are reused, so playing allocates nothing. Every
/// clip is handed to the device once, at start-up. Any failure of the device after that is logged
/// once and the source goes quiet; the game never stops for its sound.
/// </summary>
internal sealed class MonoGameAudioSource : IAudioSource, IDisposable
{
    /// <summary>One-shots of the same clip that may sound at once; a further one cuts the oldest.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private SoundEffectInstance? _main;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _failed;

    private MonoGameAudioSource()
    {
    }

    /// <summary>Opens the sound device and loads <paramref name="items"/> into it; null, with one
    /// log line, when there is no device to play on.</summary>
    public static MonoGameAudioSource? TryOpen(IEnumerable<AudioItem> items)
    {
        var source = new MonoGameAudioSource();
        try
        {
            foreach (var item in items)
            {
                if (item.clip is { } clip && !source._voices.ContainsKey(clip))
                    source._voices[clip] = new Voices(clip);
            }
            Log.Info($"Sound: {source._voices.Count} clips loaded");
            return source;
        }
        // Whatever the audio library throws without a device (no hardware, no OpenAL library, a
        // failed initialiser), the answer is the same: no sound, one line.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            source.Dispose();
            Log.Warn($"No sound device ({ex.GetType().Name}: {ex.Message}); the game plays silently");
            return null;
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Guard(() =>
            {
                if (_main is not null)
                    _main.Volume = _mute ? 0f : _volume;
            });
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) && value > 0f ? value : 1f;
            Guard(() =>
            {
                if (_main is not null)
                    _main.Pitch = Octaves(_pitch);
            });
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Guard(() =>
            {
                if (_main is not null)
                    _main.Volume = _mute ? 0f : _volume;
                if (_mute)
                {
                    foreach (var voices in _voices.Values)
                        voices.Silence();
                }
            });
        }
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    public bool isPlaying => !_failed && _main is { State: SoundState.Playing };

    public void Play()
    {
        Guard(() =>
        {
            _main?.Stop();
            if (_clip is null || !_voices.TryGetValue(_clip, out var voices))
                return;
            _main = voices.Main;
            _main.IsLooped = _loop;
            _main.Volume = _mute ? 0f : _volume;
            _main.Pitch = Octaves(_pitch);
            _main.Play();
        });
    }

    public void Stop()
    {
        Guard(() =>
        {
            _main?.Stop();
            foreach (var voices in _voices.Values)
                voices.Silence();
        });
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        if (_mute || _failed || !(volumeScale > 0f) || !_voices.TryGetValue(clip, out var voices))
            return;
        // Inline rather than through Guard: effects come many times a second and must not allocate.
        try
        {
            voices.PlayOneShot(Math.Min(volumeScale, 1f), Octaves(_pitch));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail(ex);
        }
    }

    public void Dispose()
    {
        foreach (var voices in _voices.Values)
            voices.Dispose();
        _voices.Clear();
        _main = null;
    }

    /// <summary>MonoGame takes pitch in octaves, from one down to one up.</summary>
    private static float Octaves(float factor) => Math.Clamp(MathF.Log2(factor), -1f, 1f);

    private void Guard(Action action)
    {
        if (_failed)
            return;
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        Log.Warn($"Sound stopped working ({ex.GetType().Name}: {ex.Message}); the game goes on silently");
    }

    /// <summary>A clip on the device: its instance as the main clip and its one-shot instances.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly SoundEffect _effect;
        private readonly SoundEffectInstance[] _shots = new SoundEffectInstance[VoicesPerClip];
        private SoundEffectInstance? _main;
        private int _next;

        public Voices(AudioClip clip)
        {
            var bytes = MemoryMarshal.AsBytes(clip.Data.AsSpan()).ToArray();
            _effect = new SoundEffect(bytes, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }

        public SoundEffectInstance Main => _main ??= _effect.CreateInstance();

        public void PlayOneShot(float volume, float octaves)
        {
            // A free instance if there is one, else the one started longest ago.
            int chosen = -1;
            for (int i = 0; i < _shots.Length; i++)
            {
                int at = (_next + i) % _shots.Length;
                if (_shots[at] is null || _shots[at].State == SoundState.Stopped)
                {
                    chosen = at;
                    break;
                }
            }
            if (chosen < 0)
                chosen = _next;
            _next = (chosen + 1) % _shots.Length;
            var shot = _shots[chosen] ??= _effect.CreateInstance();
            shot.Stop();
            shot.Volume = volume;
            shot.Pitch = octaves;
            shot.Play();
        }

        public void Silence()
        {
            foreach (var shot in _shots)
                shot?.Stop();
        }

        public void Dispose()
        {
            foreach (var shot in _shots)
                shot?.Dispose();
            _main?.Dispose();
            _effect.Dispose();
        }
    }
}
