using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Arena;

namespace Coil.Game.Services;

/// <summary>The game scene's sign-in to the games service. The population spawns no AI snake until
/// the attempt has ended, successfully or not.</summary>
public sealed partial class SnakeManager : SceneComponent
{
    public static SnakeManager instance = null!;

    /// <summary>The scene's sign-in attempt has ended.</summary>
    public bool isLoaded;

    /// <summary>The games service of this build; none means no sign-in is attempted.</summary>
    public IGamesService? gamesService;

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
        }
    }

    private void OnSignInEnded(bool success)
    {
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

    /// <summary>After a successful sign-in.</summary>
    private void OnSceneSignedIn()
    {
        // Filled by the achievements: AchievementManager.PlaySessionCount(), then UnlockAllProMasks().
    }
}
