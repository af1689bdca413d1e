using Raylib_cs;

namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// Has the driver put a freshly uploaded texture with mipmaps into its final form at once. The software driver keeps
/// an extra copy of the first level of such a texture (as large again as the whole rest of its chain) until the
/// texture is first drawn; a picture loaded ahead of its first use (the interface's, behind the loading screen)
/// would hold it for minutes. A draw of one empty triangle with the texture makes the driver settle it and free the
/// copy; nothing is painted.
/// </summary>
public static class TextureSettle
{
    public static void Now(uint textureId)
    {
        if (textureId == 0) return;
        // What is already batched is drawn first, in its order; the empty triangle goes alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        for (int i = 0; i < 3; i++)
        {
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(0, 0, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
