namespace Coil.Engine.Services.Scripted;

/// <summary>A picture saver whose answer is scripted; it writes nothing.</summary>
public sealed class ScriptedPictureSaver(MainThreadDispatcher dispatcher) : IPictureSaver
{
    public PictureSaveResult Answer { get; set; } = PictureSaveResult.Written("/pictures/coil-arena.png");

    public int Requests { get; private set; }

    public void SavePicture(Action<PictureSaveResult> onDone)
    {
        Requests++;
        var answer = Answer;
        dispatcher.Post(() => onDone(answer));
    }
}
