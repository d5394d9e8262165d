namespace Coil.Engine.Scene;

/// <summary>One running timed sequence: an iterator that yields what it waits for.</summary>
public sealed class Sequence
{
    internal Sequence(SceneComponent owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    public SceneComponent Owner { get; }
    public string Name { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long ResumeAfterFrame { get; set; }
    internal long ResumeAfterStep { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
