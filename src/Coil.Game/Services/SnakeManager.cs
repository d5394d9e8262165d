using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Arena;
using Coil.Game.Progress;

namespace Coil.Game.Services;

/// <summary>The game scene's sign-in to the games service. The population spawns no AI snake until
/// the attempt has ended, successfully or not; a service that never answers ends it as failed after
/// <see cref="GamesServiceManager.AuthenticationWaitTimeSeconds"/> of real time.</summary>
public sealed class SnakeManager : SceneComponent
{
    public static SnakeManager instance = null!;

    /// <summary>The scene's sign-in attempt has ended.</summary>
    public bool isLoaded;

    /// <summary>The games service of this build; none means no sign-in is attempted.</summary>
    public IGamesService? gamesService;

    /// <summary>Real time for the wait on an answer.</summary>
    public IRealTime realTime = new StopwatchRealTime();

    public override void Awake() => instance = this;

    public override void Start()
    {
        instance = this;
        Population.instance.Initialize();
        if (gamesService is null)
        {
            // Without a service nothing would ever end the wait: the scene counts as loaded at once.
            isLoaded = true;
            return;
        }
        try
        {
            gamesService.SignIn(OnSignInEnded);
        }
        catch (Exception ex)
        {
            Log.Warn("Games service sign-in could not start; playing without it", ex);
            isLoaded = true;
            return;
        }
        if (!isLoaded)
            StartSequence(GiveUpWithoutAnswer(), nameof(GiveUpWithoutAnswer));
    }

    private void OnSignInEnded(bool success)
    {
        if (isLoaded)
        {
            // The attempt already ended as failed when the service kept silent.
            Log.Info($"Games service answered the scene's sign-in late ({(success ? "signed in" : "refused")}); ignored");
            return;
        }
        StopSequence(nameof(GiveUpWithoutAnswer));
        try
        {
            if (success)
                OnSceneSignedIn();
        }
        catch (Exception ex)
        {
            Log.Warn("Games service follow-up after sign-in failed", ex);
        }
        finally
        {
            isLoaded = true;
        }
    }

    /// <summary>Without this the arena would stay empty for as long as the service keeps silent.</summary>
    private IEnumerator<Wait> GiveUpWithoutAnswer()
    {
        double start = realTime.RealtimeSinceStartup;
        while (!isLoaded && realTime.RealtimeSinceStartup - start <= GamesServiceManager.AuthenticationWaitTimeSeconds)
            yield return Wait.NextFrame;
        if (isLoaded)
            yield break;
        Log.Warn($"Games service gave no answer to the sign-in in {GamesServiceManager.AuthenticationWaitTimeSeconds:0} s; playing without it");
        isLoaded = true;
    }

    /// <summary>After a successful sign-in: the sign-in is counted and the masks are synced.</summary>
    private void OnSceneSignedIn()
    {
        var achievements = AchievementManager.instance;
        achievements.PlaySessionCount();
        achievements.UnlockAllProMasks();
    }
}
