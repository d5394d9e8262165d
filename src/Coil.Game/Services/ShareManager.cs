using Coil.Engine.Diagnostics;
using Coil.Engine.Scene;
using Coil.Engine.Services;
using Coil.Game.Progress;
using Coil.Game.Ui;

namespace Coil.Game.Services;

/// <summary>Sharing on the desktop: a picture of what the player sees goes to their pictures folder,
/// a pop-up names the file, and the share goal is reported.</summary>
public sealed class ShareManager : SceneComponent
{
    public static ShareManager instance = null!;

    /// <summary>Where pictures are saved; none means this build cannot share.</summary>
    public IPictureSaver? pictureSaver;

    private readonly Action<PictureSaveResult> _onSaved;

    public ShareManager() => _onSaved = OnSaved;

    /// <summary>A picture is being saved; a second press waits for it.</summary>
    public bool IsSaving { get; private set; }

    public bool CanShare => pictureSaver is not null;

    public override void Awake() => instance = this;

    public void Share()
    {
        if (pictureSaver is null || IsSaving)
            return;
        IsSaving = true;
        try
        {
            pictureSaver.SavePicture(_onSaved);
        }
        catch (Exception ex)
        {
            Log.Warn("Saving a picture to share failed", ex);
            OnSaved(PictureSaveResult.Failed(ex.Message));
        }
    }

    private void OnSaved(PictureSaveResult result)
    {
        IsSaving = false;
        if (result.Saved && result.Path is { } path)
        {
            Log.Info($"Shared picture saved to {path}");
            // The name on a line of its own, so a long folder never breaks it.
            DialogueManager.instance.PopUp("Picture saved to share:\n" + Path.GetFileName(path) + "\nin " + Path.GetDirectoryName(path));
            AchievementManager.instance.SocialMediaShare();
            return;
        }
        Log.Warn($"Picture to share not saved: {result.Error}");
        DialogueManager.instance.PopUp("The picture could not be saved.\n" + (result.Error ?? "Unknown error."));
    }
}
