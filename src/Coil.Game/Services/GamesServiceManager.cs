using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;

namespace Coil.Game.Services;

/// <summary>Configures and activates the games service and signs the player in at start-up. When
/// that first attempt fails, a retry window watches for up to 10 s of real time whether a sign-in
/// started elsewhere (the scene's, or a screen's) completes; it starts no attempt of its own.</summary>
public sealed class GamesServiceManager : SceneComponent
{
    public static GamesServiceManager? instance;

    /// <summary>The result of this manager's last sign-in.</summary>
    public bool isConnectedToGamesService;

    public const float AuthenticationWaitTimeSeconds = 10.0f;

    /// <summary>The games service of this build; none means nothing is signed in.</summary>
    public IGamesService? gamesService;

    /// <summary>Real time for the retry window, which must not stretch with the game's own time.</summary>
    public IRealTime realTime = new StopwatchRealTime();

    /// <summary>The retry window is open.</summary>
    public bool IsWaitingForAuthentication => IsSequenceRunning(nameof(WaitForAuthentication));

    // The first manager of a scene becomes the instance; a second one does nothing.
    public override void Awake() => instance ??= this;

    public override void Start()
    {
        if (instance != this)
        {
            Log.Warn("A second games service manager was ignored");
            return;
        }
        if (gamesService is null)
            return;
        try
        {
            gamesService.Activate(debugLog: true);
        }
        catch (Exception ex)
        {
            Log.Warn("Games service could not be activated; playing without it", ex);
            gamesService = null;
            return;
        }
        SignInToGamesService();
    }

    /// <summary>One sign-in attempt, the player allowed to be asked.</summary>
    public void SignInToGamesService()
    {
        if (gamesService is null)
            return;
        try
        {
            gamesService.SignIn(OnSignInResult, interactive: true);
        }
        catch (Exception ex)
        {
            Log.Warn("Games service sign-in could not start", ex);
            OnSignInResult(false);
        }
    }

    private void OnSignInResult(bool success)
    {
        isConnectedToGamesService = success;
        if (success)
        {
            Log.Info("Signed in to the games service");
            return;
        }
        Log.Info("Games service sign-in failed; watching for a later one");
        if (!IsWaitingForAuthentication)
            StartSequence(WaitForAuthentication(), nameof(WaitForAuthentication));
    }

    /// <summary>The retry window: ends as soon as the player is signed in, or after
    /// <see cref="AuthenticationWaitTimeSeconds"/> of real time.</summary>
    public IEnumerator<Wait> WaitForAuthentication()
    {
        double start = realTime.RealtimeSinceStartup;
        while (!SignedIn() && realTime.RealtimeSinceStartup - start <= AuthenticationWaitTimeSeconds)
            yield return Wait.NextFrame;
        Log.Info(SignedIn()
            ? "Games service: signed in within the retry window"
            : $"Games service: not signed in after {AuthenticationWaitTimeSeconds:0} s; playing without it");
    }

    private bool SignedIn()
    {
        try
        {
            return gamesService?.IsSignedIn ?? false;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
