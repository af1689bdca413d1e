using Engine;
using Engine.RaylibBackend.Hosting;
using Engine.RaylibBackend.Rendering;
using Orvane.Common.UI;
using Raylib_cs;

namespace Dromlet.Desktop;

/// <summary>
/// Stills of the window for overlay popups and the director's effects: the picture drawn so far this frame (the
/// capture runs at the end of the frame), cut to the game's view and written as a PNG into the data folder, whose
/// path is the sprite the interface draws. The files take turns in a few slots, and a slot's old texture is let go
/// before its file is written again, so popups shown one after another hold a few pictures, not one each.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    /// <summary>Pictures that can be on screen at once: stacked popups' backgrounds and the director's effects.</summary>
    public const int Slots = 6;
    private readonly DesktopHost _host;
    private readonly GpuResources _gpu;
    private readonly string _folder;
    private int _count;

    public WindowScreenCapture(DesktopHost host, GpuResources gpu)
    {
        _host = host;
        _gpu = gpu;
        _folder = Path.Combine(host.DataDirectory, "captures");
        if (Directory.Exists(_folder))
            foreach (var old in Directory.GetFiles(_folder, "capture_*.png")) File.Delete(old);
        Directory.CreateDirectory(_folder);
    }

    public string? CaptureScreen(bool halfSize)
    {
        var view = _host.View;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (halfSize) Raylib.ImageResize(ref image, Math.Max(1, view.Width / 2), Math.Max(1, view.Height / 2));
            var path = Path.Combine(_folder, $"capture_{_count++ % Slots + 1}.png");
            _gpu.Release(path);
            if (!Raylib.ExportImage(image, path))
            {
                Debug.LogError($"Screen capture: could not write '{path}'.");
                return null;
            }
            return path;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
