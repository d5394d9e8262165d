using Coil.Engine.Scene;
using Coil.Game.Snakes;

namespace Coil.Game.Audio;

/// <summary>The effects of what happens to the player's snake, read after each frame's systems:
/// eating, boosting, a kill and the death. Watching the snake's own values keeps the sound out of
/// the simulation's systems.</summary>
public sealed class SoundCues : SceneComponent
{
    /// <summary>Fewest seconds between two eating sounds: a snake sweeping up a dead body eats
    /// dozens of items a second, and one pop per item would blur into a buzz.</summary>
    public const float EatInterval = 0.09f;

    private AudioManager _audio = null!;
    private SnakeSpawner _spawner = null!;
    private ECSSnake? _snake;
    private int _points;
    private int _kills;
    private bool _boosting;
    private bool _dead;
    private double _nextEat;

    public override void Start()
    {
        _audio = AudioManager.instance;
        _spawner = SnakeSpawner.Instance;
    }

    public override void LateUpdate()
    {
        var snake = _spawner.playerSnake;
        if (!ReferenceEquals(snake, _snake))
        {
            // A new life (or none): its start is no event.
            SetBoosting(false);
            _snake = snake;
            _points = snake?.points ?? 0;
            _kills = snake?.killerCounter ?? 0;
            _dead = _spawner.playerStayDead;
        }
        if (snake is null)
            return;

        if (snake.points > _points && Time.time >= _nextEat)
        {
            _audio.PlayAudio(AudioNames.Eat);
            _nextEat = Time.time + EatInterval;
        }
        _points = snake.points;

        if (snake.killerCounter > _kills)
            _audio.PlayAudio(AudioNames.Kill);
        _kills = snake.killerCounter;

        bool dead = _spawner.playerStayDead || snake.isDestroyed;
        if (dead && !_dead && _spawner.playerStayDead)
            _audio.PlayAudio(AudioNames.Death);
        _dead = dead;

        SetBoosting(snake.sprinting && !dead);
    }

    private void SetBoosting(bool boosting)
    {
        if (boosting == _boosting)
            return;
        _boosting = boosting;
        if (boosting)
        {
            _audio.PlayAudioCourutine(AudioNames.Boost);
            _audio.Accelerate();
        }
        else
        {
            _audio.StopCourtine(AudioNames.Boost);
            _audio.NormalSpeed();
        }
    }
}
