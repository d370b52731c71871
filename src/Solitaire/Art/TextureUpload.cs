using Raylib_cs;

namespace Solitaire.Art;

/// <summary>
/// Hands generated pictures to the GPU. Needs an open Raylib window (a GL context); everything
/// else in this namespace works without one.
/// </summary>
public static class TextureUpload
{
    /// <summary>
    /// Creates a texture from the image's pixels. Raylib copies the data during the call, so the
    /// managed array only has to stay pinned for its duration; unload the texture with
    /// <c>Raylib.UnloadTexture</c> when the window is resized or closed.
    /// </summary>
    public static unsafe Texture2D ToTexture(this RgbaImage image, TextureFilter filter = TextureFilter.Bilinear)
    {
        fixed (byte* data = image.Pixels)
        {
            var raw = new Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(raw);
            Raylib.SetTextureFilter(texture, filter);
            return texture;
        }
    }
}
