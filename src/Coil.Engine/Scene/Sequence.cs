namespace Coil.Engine.Scene;

/// <summary>One running timed sequence: an iterator that yields what it waits for.</summary>
public sealed class Sequence
{
    internal Sequence(SceneComponent owner, string name, IEnumerator<Wait> body, bool recyclable)
    {
        Owner = owner;
        Name = name;
        Body = body;
        Recyclable = recyclable;
    }

    public SceneComponent Owner { get; private set; }
    public string Name { get; private set; }
    internal IEnumerator<Wait> Body { get; private set; }
    /// <summary>No caller holds this record, so the runner may reuse it once it has ended.</summary>
    internal bool Recyclable { get; }
    internal Wait Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long ResumeAfterFrame { get; set; }
    internal long ResumeAfterStep { get; set; }

    public bool IsRunning { get; internal set; } = true;

    internal void Restart(SceneComponent owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        Body = body;
        Waiting = default;
        IsRunning = true;
    }

    internal void Release()
    {
        Owner = null!;
        Body = null!;
    }
}
