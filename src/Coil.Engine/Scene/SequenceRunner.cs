using Coil.Engine.Diagnostics;
using Coil.Engine.Time;

namespace Coil.Engine.Scene;

/// <summary>Runs timed sequences on the game thread at the points of the frame the loop names.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime _time;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _pass = new();

    internal SequenceRunner(GameTime time) => _time = time;

    public int Count => _running.Count;

    internal Sequence Start(SceneComponent owner, string name, IEnumerator<Wait> body)
    {
        var sequence = new Sequence(owner, name, body);
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void Stop(SceneComponent owner, string name)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner && s.Name == name)
                s.IsRunning = false;
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    internal void Stop(Sequence sequence)
    {
        sequence.IsRunning = false;
        _running.Remove(sequence);
    }

    internal void StopAll(SceneComponent owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
                s.IsRunning = false;
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    /// <summary>Resumes the sequences waiting for the physics step that just ran.</summary>
    internal void AfterPhysicsStep() => RunPass(physics: true);

    /// <summary>Resumes the sequences waiting for a frame, for seconds or for a condition.</summary>
    internal void AfterFrameCallbacks() => RunPass(physics: false);

    private void RunPass(bool physics)
    {
        // Snapshot: a sequence may start or stop others while it runs.
        _pass.Clear();
        _pass.AddRange(_running);
        foreach (var s in _pass)
        {
            if (!s.IsRunning || !IsDue(s, physics))
                continue;
            Advance(s);
        }
        _pass.Clear();
        if (_running.Exists(static s => !s.IsRunning))
            _running.RemoveAll(static s => !s.IsRunning);
    }

    private bool IsDue(Sequence s, bool physics) => s.Waiting.Kind switch
    {
        WaitKind.PhysicsStep => physics && _time.fixedStepCount > s.ResumeAfterStep,
        WaitKind.NextFrame => !physics && _time.frameCount > s.ResumeAfterFrame,
        // A tiny tolerance keeps waits that are whole multiples of the frame length from slipping a frame.
        WaitKind.Seconds => !physics && _time.frameCount > s.ResumeAfterFrame && _time.time + 1e-6 >= s.ResumeAt,
        WaitKind.Until => !physics && _time.frameCount > s.ResumeAfterFrame && s.Waiting.Condition!(),
        _ => false,
    };

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error($"Sequence '{s.Name}' of {s.Owner.GetType().Name} failed and was stopped", ex);
            more = false;
        }
        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return;
        }
        var wait = s.Body.Current;
        s.Waiting = wait;
        s.ResumeAfterFrame = _time.frameCount;
        s.ResumeAfterStep = _time.fixedStepCount;
        s.ResumeAt = _time.time + wait.Seconds;
    }
}
