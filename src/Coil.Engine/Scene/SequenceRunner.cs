using Coil.Engine.Diagnostics;
using Coil.Engine.Time;

namespace Coil.Engine.Scene;

/// <summary>Runs timed sequences on the game thread at the points of the frame the loop names.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime _time;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _pass = new();
    // Ended records nobody holds. One reused while the pass that ended it is still going is not
    // stepped again by that pass: a started sequence waits at least until the next frame or step.
    private readonly Stack<Sequence> _free = new();
    private readonly Predicate<Sequence> _sweep;

    internal SequenceRunner(GameTime time)
    {
        _time = time;
        _sweep = Sweep;
    }

    public int Count => _running.Count;

    /// <summary>Whether a sequence of <paramref name="owner"/> started under <paramref name="name"/> is still going.</summary>
    public bool IsRunning(SceneComponent owner, string name)
    {
        foreach (var s in _running)
        {
            if (s.IsRunning && s.Owner == owner && s.Name == name)
                return true;
        }
        return false;
    }

    internal Sequence Start(SceneComponent owner, string name, IEnumerator<Wait> body)
    {
        var sequence = new Sequence(owner, name, body, recyclable: false);
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    /// <summary>Starts a sequence whose record is never handed out, so it is reused after it ends.</summary>
    internal void Run(SceneComponent owner, string name, IEnumerator<Wait> body)
    {
        Sequence sequence;
        if (_free.Count > 0)
        {
            sequence = _free.Pop();
            sequence.Restart(owner, name, body);
        }
        else
        {
            sequence = new Sequence(owner, name, body, recyclable: true);
        }
        _running.Add(sequence);
        Advance(sequence);
    }

    internal void Stop(SceneComponent owner, string name)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner && s.Name == name)
                s.IsRunning = false;
        }
        _running.RemoveAll(_sweep);
    }

    internal void Stop(Sequence sequence)
    {
        sequence.IsRunning = false;
        _running.RemoveAll(_sweep);
    }

    internal void StopAll(SceneComponent owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
                s.IsRunning = false;
        }
        _running.RemoveAll(_sweep);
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
            _running.RemoveAll(_sweep);
    }

    /// <summary>True for an ended sequence, which is then dropped from the running list; a
    /// recyclable one is kept for reuse.</summary>
    private bool Sweep(Sequence s)
    {
        if (s.IsRunning)
            return false;
        if (s.Recyclable)
        {
            s.Release();
            _free.Push(s);
        }
        return true;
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
