using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// An off-screen picture with a colour buffer only. The 2-D renderer never tests depth, so raylib's usual depth
/// buffer would only be cleared for nothing; and without one, a software OpenGL can take its faster paths.
/// </summary>
internal static class ColourTarget
{
    /// <summary>A target of <paramref name="width"/> x <paramref name="height"/> pixels, or an invalid one (Id 0) when it cannot be made.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        if (id != 0 && Rlgl.FramebufferComplete(fbo))
        {
            // Copied one to one, so nearest sampling reads exactly the stored pixels.
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return target;
        }
        Unload(ref target);
        return default;
    }

    public static void Unload(ref RenderTexture2D target)
    {
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }
}
