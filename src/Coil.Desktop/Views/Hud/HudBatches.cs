using Microsoft.Xna.Framework.Graphics;

namespace Coil.Desktop.Views.Hud;

/// <summary>
/// The HUD's sprites in three batches drawn one after the other: pictures and filled boxes, then bold
/// text, then regular text. The HUD's boxes, bold words and regular words never cover one another, so
/// drawing them by kind gives the same pixels as drawing them in the order they were laid out, with one
/// draw call per kind where the interleaved order cost one per change of texture.
/// </summary>
internal sealed class HudBatches : IDisposable
{
    public HudBatches(GraphicsDevice device)
    {
        Under = new SpriteBatch(device);
        Bold = new SpriteBatch(device);
        Regular = new SpriteBatch(device);
    }

    /// <summary>Pictures and boxes, under every text.</summary>
    public SpriteBatch Under { get; }

    public SpriteBatch Bold { get; }

    public SpriteBatch Regular { get; }

    public void Begin()
    {
        Under.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        Bold.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        Regular.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
    }

    public void End()
    {
        Under.End();
        Bold.End();
        Regular.End();
    }

    public void Dispose()
    {
        Under.Dispose();
        Bold.Dispose();
        Regular.Dispose();
    }
}
