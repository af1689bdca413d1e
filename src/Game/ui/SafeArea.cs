using System.Numerics;
using Engine;
using Orvane.Common.UI;

/// <summary>Fits its own rect to the safe area of the main canvas.</summary>
public sealed class FullSafeAreaPortrait : Component
{
    public enum SafeMode { SafePortrait = 0, SafeTop = 1, SafeBottom = 2, Ignore = 3 }

    public Vector2 DesignRatio = new(1080, 1920);
    public bool useEditorSafeArea;
    public SafeMode Mode = SafeMode.SafePortrait;
    private Rect _lastSafeArea;

    protected override void Awake() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        if (UIManager.Instance == null || transform is not RectTransform rt) return;
        var safe = Screen.safeArea;
        if (Mode == SafeMode.SafeTop) safe = new Rect(0, 0, safe.width, safe.height + safe.y);
        if (safe == _lastSafeArea) return;
        _lastSafeArea = safe;
        SafeAreaMath.FitAnchors(rt, safe, Screen.width, Screen.height);
    }
}

namespace Orvane.Common.UI
{
    internal static class SafeAreaMath
    {
        public static void FitAnchors(RectTransform rt, Rect safe, float w, float h)
        {
            if (w <= 0 || h <= 0) return;
            rt.anchorMin = new Vector2(safe.x / w, safe.y / h);
            rt.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }

        /// <summary>Width-or-height match: 1 (match height) on screens wider than the design, else 0.</summary>
        public static float Match(float screenW, float screenH, Vector2 design) => screenW / screenH > design.X / design.Y ? 1f : 0f;
    }

    /// <summary>Keeps the portrait canvas scaled to the design and lays out the safe-area bands.</summary>
    public sealed class CanvasScalerPortrait : Component
    {
        public bool NoSafeArea;
        public Vector2 DesignRatio = new(1080, 1920);
        public bool useEditorSafeArea;
        private Rect _lastSafeArea;
        private Canvas? _canvas;
        private int _width, _height;

        public bool ShouldShowSafeRects { get; private set; }
        public float MatchWidthOrHeight { get; private set; }
        public RectTransform? TopArea => UIManager.Instance?.TopSafeRect;
        public RectTransform? BottomArea => UIManager.Instance?.BottomSafeRect;
        public RectTransform? SafeAreaRect => UIManager.Instance?.GameRect;
        public Rect SafeArea => NoSafeArea ? default : Screen.safeArea;

        protected override void Awake() { _canvas = GetComponent<Canvas>(); Tick(); }
        protected override void Update() => Tick();

        internal void Tick()
        {
            var manager = UIManager.Instance;
            if (manager == null) return;
            if (Screen.width != _width || Screen.height != _height)
            {
                _width = Screen.width;
                _height = Screen.height;
                MatchWidthOrHeight = SafeAreaMath.Match(_width, _height, DesignRatio);
                if (_canvas != null) _canvas.matchWidthOrHeight = MatchWidthOrHeight;
            }
            var safe = SafeArea;
            if (safe == _lastSafeArea) return;
            _lastSafeArea = safe;
            float w = Screen.width, h = Screen.height;
            if (manager.GameRect != null) SafeAreaMath.FitAnchors(manager.GameRect, safe, w, h);
            ShouldShowSafeRects = safe.y > 0;
            foreach (var band in new[] { manager.TopSafeRect, manager.BottomSafeRect })
                band?.gameObject.SetActive(ShouldShowSafeRects);
            if (!ShouldShowSafeRects) return;
            if (manager.BottomSafeRect is { } bottom) SetBand(bottom, 0f, safe.y / h);
            if (manager.TopSafeRect is { } top) SetBand(top, (safe.y + safe.height) / h, 1f);
        }

        private static void SetBand(RectTransform band, float fromY, float toY)
        {
            band.anchorMin = new Vector2(0, fromY);
            band.anchorMax = new Vector2(1, toY);
            band.offsetMin = Vector2.Zero;
            band.offsetMax = Vector2.Zero;
        }
    }

    /// <summary>Landscape canvases: match rule applied once, every child stretched.</summary>
    public sealed class CanvasScalerLandscape : Component
    {
        public Vector2 DesignRatio = new(1920, 1080);

        protected override void Awake()
        {
            if (GetComponent<Canvas>() is { } canvas)
                canvas.matchWidthOrHeight = SafeAreaMath.Match(Screen.width, Screen.height, DesignRatio);
            foreach (var child in transform.Children) UIManager.Stretch(child);
        }
    }

    /// <summary>Draws nothing but catches touches (a blocker).</summary>
    public class UIGraphicsRaycastEmpty : EmptyGraphic
    {
    }

    /// <summary>A touch blocker with a hole: touches inside the clip rect pass through.</summary>
    public sealed class UIGraphicsRaycastClipRect : UIGraphicsRaycastEmpty
    {
        public RectTransform? m_clipRect;

        // Screen-space canvases use screen pixels as their world space.
        public override bool IsRaycastLocationValid(Vector2 screenPoint) =>
            m_clipRect == null || !m_clipRect.ContainsWorldPoint(new Vector3(screenPoint, 0f));
    }

    /// <summary>Takes a picture of what is on screen (the backend provides it; headless there is none).</summary>
    public interface IScreenCapture
    {
        /// <summary>The current frame as a texture, at half size when asked; null when nothing can be captured.</summary>
        /// <returns>A sprite id the interface can draw (the backend registers the picture under it).</returns>
        string? CaptureScreen(bool halfSize);
    }

    /// <summary>The still picture under an overlay popup; a plain dim when no capture is available.</summary>
    public sealed class OverlayBackground : Component
    {
        public static readonly Color Dim = new(0.08f, 0.05f, 0.16f, 0.72f);
        private Image? _image;

        public Image? Image => _image;

        internal void Init()
        {
            _image = gameObject.GetComponent<Image>() ?? AddComponent<Image>();
        }

        public bool HasPicture => _image?.sprite != null;

        public void Show(string? picture)
        {
            _image ??= GetComponent<Image>() ?? AddComponent<Image>();
            _image.sprite = picture;
            _image.color = picture == null ? Dim : Color.white;
        }
    }
}
