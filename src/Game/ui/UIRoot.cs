/*
 * Create builds a new interface tree on each call and returns the manager that runs it. The canvas
 * holds a full-size GameRect with the four layers inside it, plus four edge bands beside it; the
 * input object and the manager stand outside the canvas. Configure hands the manager these
 * references before Init runs, and the toast presenter is registered after that, on the overlay
 * layer.
 */
using System.Numerics;
using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// Builds what the scene holds for the interface: the main portrait canvas with its scaler, the safe-area rectangle
/// and its four bands, the four layer roots, the input switch object and the manager itself.
/// </summary>
public static class UIRoot
{
    public const string TemplateFolder = "UI";

    public static UIManager Create(Camera? cameraUI = null)
    {
        var canvasObject = GameObject.CreateWith<RectTransform>("MainCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvas.referenceResolution = Canvas.DesignSize;

        var gameRect = Band(canvasObject.transform, "GameRect", Vector2.Zero, Vector2.One);
        var layers = new List<Transform>();
        // Order matters: the toast presenter is given its layer by indexing this list with
        // C.CanvasLayer.Overlay, so reordering or inserting names would move toasts to another
        // layer.
        foreach (var name in new[] { "Default", "Mid", "Top", "Overlay" })
            layers.Add(Band(gameRect, "Layer_" + name, Vector2.Zero, Vector2.One));
        // Each edge band has both anchors on one edge and zero offsets, so it starts with no
        // thickness: here x runs from 0 to 0 while y runs from 0 to 1.
        var left = Band(canvasObject.transform, "LeftSafeRect", Vector2.Zero, new Vector2(0, 1));
        var right = Band(canvasObject.transform, "RightSafeRect", new Vector2(1, 0), Vector2.One);
        var top = Band(canvasObject.transform, "TopSafeRect", new Vector2(0, 1), Vector2.One);
        var bottom = Band(canvasObject.transform, "BottomSafeRect", Vector2.Zero, new Vector2(1, 0));
        // Only the top and bottom bands get an opaque fill, and they stay inactive until something
        // switches them on.
        foreach (var band in new[] { top, bottom })
        {
            var fill = band.gameObject.AddComponent<Image>();
            fill.color = new Color(0.08f, 0.05f, 0.16f, 1f);
            band.gameObject.SetActive(false);
        }

        var eventSystem = new GameObject("EventSystem");
        eventSystem.AddComponent<EventSystemHost>();

        var managerObject = new GameObject("UIManager");
        var manager = managerObject.AddComponent<UIManager>();
        manager.Configure(TemplateFolder, canvas, layers, gameRect, left, right, top, bottom, eventSystem, cameraUI);
        manager.Init();
        canvasObject.AddComponent<CanvasScalerPortrait>();
        Runtime.Current.SetService<IToastPresenter>(new UIToastPresenter(layers[C.CanvasLayer.Overlay]));
        return manager;
    }

    private static RectTransform Band(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }
}
