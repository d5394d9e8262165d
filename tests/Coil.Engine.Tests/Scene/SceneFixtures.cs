using Coil.Engine.Scene;

namespace Coil.Engine.Tests.Scene;

/// <summary>A component that only hosts sequences.</summary>
sealed class Host : SceneComponent
{
}

/// <summary>Writes every callback it gets, tagged with its name, into a shared log.</summary>
sealed class Recorder(List<string> log, string tag) : SceneComponent
{
    public override void Awake() => log.Add($"{tag}.Awake");
    public override void OnEnable() => log.Add($"{tag}.OnEnable");
    public override void OnDisable() => log.Add($"{tag}.OnDisable");
    public override void Start() => log.Add($"{tag}.Start");
    public override void FixedUpdate() => log.Add($"{tag}.FixedUpdate");
    public override void Update() => log.Add($"{tag}.Update");
    public override void LateUpdate() => log.Add($"{tag}.LateUpdate");
}

sealed class LoggingSystemA(List<string> log) : SystemBase
{
    public override void OnUpdate() => log.Add("SystemA");
}

sealed class LoggingSystemB(List<string> log) : SystemBase
{
    public override void OnUpdate() => log.Add("SystemB");
}

static class Sequences
{
    /// <summary>Waits for <paramref name="wait"/> forever, logging each resume.</summary>
    public static IEnumerator<Wait> Every(Wait wait, Action onResume)
    {
        while (true)
        {
            yield return wait;
            onResume();
        }
    }

    public static void Run(this GameScene scene, int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
            scene.Tick(dt);
    }
}
