using System.Numerics;

namespace Orvane.GameOps;

/// <summary>The banner's size in device-independent units.</summary>
public readonly record struct BannerSize(float Width, float Height);

/// <summary>Where and how the banner view is created.</summary>
public sealed record BannerView(bool BottomCenter, float X, float Y, bool Adaptive, float? Width, Vector2 PositionInPixels);

/// <summary>The settings the banner's geometry follows.</summary>
public readonly record struct BannerSettings(bool PaddingEnabled, int PaddingX, int PaddingY, bool Adaptive, int SafeTopY);

/// <summary>
/// Banner size and position: adaptive or fixed height, optional side and bottom padding, the safe area, and an
/// upper limit the banner must not rise above. Sizes are in device-independent units; positions in pixels.
/// </summary>
public static class BannerGeometry
{
    public const int BANNER_AD_HEIGHT_ANDROID_SMALL = 32;
    public const int BANNER_AD_HEIGHT_ANDROID_MEDIUM = 50;
    public const int BANNER_AD_HEIGHT_ANDROID_LARGE = 90;

    public static int DefaultBannerHeight(IDeviceInfo device)
    {
        int h = (int)MathF.Ceiling(device.ScreenHeight / device.Density);
        if (h < 720) return h < 400 ? BANNER_AD_HEIGHT_ANDROID_SMALL : BANNER_AD_HEIGHT_ANDROID_MEDIUM;
        double w = device.ScreenWidth / (double)device.Dpi, hh = device.ScreenHeight / (double)device.Dpi;
        return Math.Sqrt(w * w + hh * hh) >= 6.5 ? BANNER_AD_HEIGHT_ANDROID_LARGE : BANNER_AD_HEIGHT_ANDROID_MEDIUM;
    }

    public static BannerSize CalculateBannerSize(IDeviceInfo device, BannerSettings s, Func<float, float> adaptiveHeight)
    {
        float d = device.Density;
        if (!s.PaddingEnabled || (s.PaddingX == 0 && s.PaddingY == 0))
        {
            float w = device.ScreenWidth / d;
            return new BannerSize(w, s.Adaptive ? adaptiveHeight(w) : DefaultBannerHeight(device));
        }
        float pw = (int)(device.ScreenWidth / d - 2 * s.PaddingX);
        return new BannerSize(pw, s.Adaptive ? adaptiveHeight(pw) : DefaultBannerHeight(device));
    }

    public static BannerView CreateBannerView(IDeviceInfo device, BannerSettings s, BannerSize size, Func<float, float> adaptiveHeight)
    {
        float d = device.Density;
        var safe = device.SafeArea;
        float safeBottom = safe.y;
        float usable = safe.width != 0 && safe.height != 0 ? device.ScreenHeight - safeBottom : device.ScreenHeight;
        float usableUnits = usable / d;
        bool padded = s.PaddingEnabled && (s.PaddingX != 0 || s.PaddingY != 0);

        BannerView view;
        if (padded)
        {
            view = new BannerView(false, s.PaddingX, (int)usableUnits - size.Height - s.PaddingY, s.Adaptive, size.Width,
                new Vector2(d * s.PaddingX, d * (size.Height + s.PaddingY) + safeBottom));
        }
        else if (s.Adaptive)
        {
            view = new BannerView(true, 0, 0, true, null, new Vector2(0, size.Height * d + safeBottom));
        }
        else
        {
            view = new BannerView(true, 0, 0, false, null, new Vector2(0, d * DefaultBannerHeight(device) + safeBottom));
        }

        // An adaptive banner must not rise above the allowed top: shrink it into the allowed area, keeping its shape.
        if (s.Adaptive && s.SafeTopY != 0 && s.SafeTopY < (int)view.PositionInPixels.Y)
        {
            float maxHeight = (s.SafeTopY - safeBottom) / d - (s.PaddingEnabled ? s.PaddingY : 0);
            float aspect = size.Height / size.Width;
            float h = adaptiveHeight(maxHeight / aspect);
            float w = h / aspect;
            view = new BannerView(false, (device.ScreenWidth / d - w) * 0.5f, (int)usableUnits - h - s.PaddingY, true, w,
                new Vector2(d * s.PaddingX, d * (h + s.PaddingY) + safeBottom));
        }
        return view;
    }
}
