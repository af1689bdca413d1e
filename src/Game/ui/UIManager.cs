/*
 * Keeps, for each canvas layer, a stack of pages of screens: VisibleUIs holds the top page and
 * HiddenData links to the page it covers. Configure supplies the layers, then Start (or Init)
 * builds one page per layer; both must run before a screen is shown. A show by name finds or
 * creates the instance in cachedUIData, pushes a new page when it overlaps, puts the screen on its
 * layer and activates it. ReleaseUI takes the screen off its page and, when the top page empties,
 * brings back the one below. Popups can carry a pooled still picture, which returns to the pool on
 * release.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;

namespace Orvane.Common.UI;

/// <summary>
/// Owns every screen: loads templates by name (one live instance each), places shown screens on the four canvas
/// layers, hides what an overlapping show covers and brings it back on release, routes the back key to the top-most
/// screen and refreshes the visible screens once per frame.
/// </summary>
public sealed class UIManager : Component
{
    public const int UI_LAYER_NORMAL = 0;

    public static UIManager? Instance { get; private set; }

    private string _baseUIPath = "UI";
    private Camera? _cameraUI;
    private GameObject? _eventSystem;
    private readonly List<Transform> _UILayers = new();
    private RectTransform? _gameRect;
    private Canvas? _mainCanvas;
    private RectTransform? _leftSafeRect, _rightSafeRect, _topSafeRect, _bottomSafeRect;
    /// <summary>
    /// Keyed by the short template name, without the base path. A unit may exist before its
    /// instance does, while a preload is running or when only the template was asked for.
    /// </summary>
    private readonly Dictionary<string, UICachedUnit> cachedUIData = new();
    private readonly LinkedList<OverlayBackground> poolOverlayBackgrounds = new();
    /// <summary>
    /// Indexed by layer, and sized in Start to match _UILayers. Each element is only the top page
    /// of its layer; within a page the last entry is the screen shown last, which gets the back
    /// key.
    /// </summary>
    public readonly List<UIVisibleData> VisibleUIs = new();

    public Camera? CameraUI => _cameraUI;
    public GameObject? EventSystem => _eventSystem;
    public Canvas? MainCanvas => _mainCanvas;
    public IReadOnlyList<Transform> UILayers => _UILayers;
    public RectTransform? GameRect => _gameRect;
    public RectTransform? LeftSafeRect => _leftSafeRect;
    public RectTransform? RightSafeRect => _rightSafeRect;
    public RectTransform? TopSafeRect => _topSafeRect;
    public RectTransform? BottomSafeRect => _bottomSafeRect;
    public string BaseUIPath => _baseUIPath;

    /// <summary>The bottom banner's strip while it shows (null without one): screens keep their bottom controls
    /// above it (<see cref="KeepAboveBanner"/>).</summary>
    public RectTransform? BottomBanner { get; set; }

    /// <summary>Sets the scene-made parts the manager works with (what a scene file would assign).</summary>
    public void Configure(string baseUIPath, Canvas mainCanvas, IReadOnlyList<Transform> layers, RectTransform gameRect,
        RectTransform? left, RectTransform? right, RectTransform? top, RectTransform? bottom, GameObject? eventSystem, Camera? cameraUI)
    {
        // The layers must be set before Start runs, because Start creates one page for each layer
        // it finds here and later calls index both lists with the same number.
        _baseUIPath = baseUIPath;
        _mainCanvas = mainCanvas;
        _UILayers.Clear();
        _UILayers.AddRange(layers);
        _gameRect = gameRect;
        (_leftSafeRect, _rightSafeRect, _topSafeRect, _bottomSafeRect) = (left, right, top, bottom);
        _eventSystem = eventSystem;
        _cameraUI = cameraUI;
    }

    private bool _initialised;

    protected override void Start()
    {
        // Init may have done this work before the engine's own Start call arrives. A second pass
        // would clear VisibleUIs and start the screens again.
        if (_initialised) return;
        _initialised = true;
        if (transform.parent == null) GameObject.DontDestroyOnLoad(gameObject);
        Instance = this;
        VisibleUIs.Clear();
        for (int i = 0; i < _UILayers.Count; i++) VisibleUIs.Add(new UIVisibleData());
        // Screens placed under the layers at build time are live from the start.
        for (int layer = 0; layer < _UILayers.Count; layer++)
        {
            // The copy keeps the loop steady if a hook adds, moves or removes children of the
            // layer.
            foreach (var child in _UILayers[layer].Children.ToArray())
            {
                var controller = child.GetComponent<UIController>();
                if (controller == null || !child.gameObject.activeInHierarchy) continue;
                var entry = new ActiveControllerData(controller);
                // The entry is listed before the hooks run, so a screen that asks about itself or
                // releases itself from a hook is found on its page.
                VisibleUIs[layer].ActiveControllers.Add(entry);
                EnableUI(entry, layer);
                controller.UIStart();
            }
        }
    }

    /// <summary>Makes this manager the instance before its first frame (tests and the start-up code call it).</summary>
    public void Init() => Start();

    protected override void OnDestroy()
    {
        // An exception from a screen's removal hook is logged and goes no further, and the finally
        // block still clears Instance, though only if it points to this manager and not to another
        // one.
        try { if (_UILayers.Count > 0) ReleaseAllUIInstances(0); }
        catch (Exception e) { Debug.LogError($"Destroy UIManager with exception: {e.Message}\n{e.StackTrace}"); }
        finally { if (Instance == this) Instance = null; }
    }

    /// <summary>
    /// With the base path "UI", the name "Shop" gives "UI/Shop", the key under which the template
    /// must be registered.
    /// </summary>
    public string GetUIPath(string name) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _baseUIPath, name);

    // ---- input switch and geometry ---------------------------------------------------------------------------

    public void SetUIInteractable(bool active) => _eventSystem?.SetActive(active);
    /// <summary>
    /// False without an event system, and also when a parent of it is inactive.
    /// </summary>
    public bool IsUIInteractable => _eventSystem != null && _eventSystem.activeInHierarchy;

    /// <summary>Screen-pixel bounding box of the element's four world corners.</summary>
    public Rect GetScreenRect(RectTransform rectTransform, bool screenOverlay)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        // The extremes start reversed so that the first corner replaces all four. Corners (10,
        // 20), (10, 70), (110, 70) and (110, 20) give a rect at (10, 20) of size 100 by 50. Going
        // through all corners also covers a rotated element, where no fixed corner is the lowest.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            // On an overlay canvas the world corners are already screen pixels; otherwise the UI
            // camera projects them. Without a camera they are used as they are.
            var p = screenOverlay || _cameraUI == null ? c : _cameraUI.WorldToScreenPoint(c);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    // ---- cache -----------------------------------------------------------------------------------------------

    public void PreloadUI(string path, bool createInstance)
    {
        // Only the template request is made here. The instance comes later from the coroutine, so
        // GetLoadedUI still returns null right after this call.
        var unit = GetOrCreateAsyncUnit(path);
        if (createInstance && unit.instanceUI == null) StartCoroutine(InstantiateRoutine(unit, 0));
    }

    /// <summary>
    /// With creatInstance false, a cache entry is enough, even if its template request has not
    /// finished.
    /// </summary>
    public bool IsUILoaded(string path, bool creatInstance) =>
        cachedUIData.TryGetValue(path, out var unit) && (!creatInstance || unit.instanceUI != null);

    public GameObject? GetLoadedUI(string path) => cachedUIData.TryGetValue(path, out var unit) ? unit.instanceUI : null;

    /// <summary>
    /// True only if the instance already exists. The call that starts the loading returns false;
    /// with loadIfNotExist false nothing is started and an unknown name just gives false.
    /// </summary>
    public bool CheckAndLoadUI(string path, bool loadIfNotExist)
    {
        if (!cachedUIData.ContainsKey(path) && loadIfNotExist) GetOrCreateAsyncUnit(path);
        if (!cachedUIData.TryGetValue(path, out var unit)) return false;
        if (unit.instanceUI != null) return true;
        if (loadIfNotExist) StartCoroutine(InstantiateRoutine(unit, 0));
        return false;
    }

    private UICachedUnit GetOrCreateAsyncUnit(string path)
    {
        if (cachedUIData.TryGetValue(path, out var unit)) return unit;
        // CheckedPath throws for an unregistered name before the unit is stored, so a wrong name
        // leaves no entry in the cache.
        unit = new UICachedUnit(path) { resourceRequest = new TemplateLoadRequest(CheckedPath(path), async: true) };
        cachedUIData[path] = unit;
        return unit;
    }

    private IEnumerator InstantiateRoutine(UICachedUnit unit, int layer)
    {
        while (unit.resourceRequest is { isDone: false }) yield return null;
        // The finished request comes first, then the key stored by a direct show, and last a fresh
        // lookup by name.
        var template = unit.resourceRequest?.asset ?? unit.asset ?? CheckedPath(unit.name);
        var go = Runtime.Current.Templates.Instantiate(template, null);
        // The instance waits inactive under the layer, so a preloaded screen is not seen until a
        // show call activates it.
        go.SetActive(false);
        go.transform.SetParent(_UILayers[layer], false);
        Stretch(go.transform);
        yield return null;
        // Published one frame after creation; until then the cache reports no instance.
        unit.instanceUI = go;
    }

    /// <summary>The registry key of a template, with a message naming the template when it does not exist.</summary>
    private string CheckedPath(string name)
    {
        var path = GetUIPath(name);
        if (!Runtime.Current.Templates.Has(path))
            throw new KeyNotFoundException($"Screen template '{name}' is not registered (looked for '{path}').");
        return path;
    }

    public IEnumerator CleanCachedUIInstances(string[] uiPaths)
    {
        foreach (var path in uiPaths)
        {
            // Releasing a screen with a controller normally drops its cache unit too, so the name
            // is looked up again below. That second step handles units with no instance or no
            // controller. The yield spreads the releases over several frames.
            if (cachedUIData.TryGetValue(path, out var unit) && unit.instanceUI != null)
            {
                var controller = unit.instanceUI.GetComponent<UIController>();
                if (controller != null) ReleaseUI(controller, true);
                yield return null;
            }
            if (cachedUIData.TryGetValue(path, out unit))
            {
                if (unit.instanceUI != null) GameObject.Destroy(unit.instanceUI);
                unit.Clear();
                cachedUIData.Remove(path);
            }
        }
        cachedUIData.Clear();
    }

    // ---- queries ---------------------------------------------------------------------------------------------

    public bool IsVisible(UIController? controller) => VisibleQuery(controller, onTop: false);
    public bool IsVisibleOnTop(UIController? controller) => VisibleQuery(controller, onTop: true);

    /// <summary>
    /// Finds the highest active layer that has any screen; a controller under another layer is not
    /// visible, whatever its own page says. With screens on layers 0 and 2, one on layer 0 gives
    /// false. After that onTop asks for the last entry of the page, otherwise any entry will do.
    /// </summary>
    private bool VisibleQuery(UIController? controller, bool onTop)
    {
        if (controller == null) return false;
        int top = -1;
        for (int i = _UILayers.Count - 1; i >= 0; i--)
            if (_UILayers[i].gameObject.activeInHierarchy && VisibleUIs[i].ActiveControllers.Count > 0) { top = i; break; }
        if (top < 0 || controller.transform.parent != _UILayers[top]) return false;
        var page = VisibleUIs[controller.UILayer];
        return onTop ? page.ActiveControllers.Count > 0 && page.ActiveControllers[^1].Controller == controller
                     : page.IndexOf(controller) >= 0;
    }

    /// <summary>
    /// Unlike IsVisible, this ignores higher layers: a screen on layer 0 stays active while layer 2
    /// shows something. Screens on covered pages are not found, as only the top page is searched.
    /// </summary>
    public bool IsActive(UIController controller) =>
        controller.gameObject.activeInHierarchy && VisibleUIs[controller.UILayer].IndexOf(controller) >= 0;

    public bool IsActiveOnTop(UIController controller)
    {
        var list = VisibleUIs[controller.UILayer].ActiveControllers;
        return list.Count > 0 && list[^1].Controller == controller;
    }

    // ---- show ------------------------------------------------------------------------------------------------

    public T ShowUIOnTop<T>(string path, int layer) where T : UIController => ShowUIOnTop<T>(path, false, layer);

    public T ShowUIOnTop<T>(string path, bool overlap, int layer) where T : UIController
    {
        var (screen, needsStart) = ShowTemplate<T>(path, overlap, layer, null);
        // UIStart comes after activation, and only for a screen that was not already on a page of
        // this layer. Showing an open screen again just moves it to the top.
        if (needsStart) screen.UIStart();
        return screen;
    }

    /// <summary>
    /// Does everything but UIStart and reports whether that is still due, so that the caller can
    /// hand the new screen to a callback first.
    /// </summary>
    private (T screen, bool needsStart) ShowTemplate<T>(string path, bool overlap, int layer, OverlayBackground? background)
        where T : UIController
    {
        if (!cachedUIData.TryGetValue(path, out var unit))
        {
            unit = new UICachedUnit(path) { asset = CheckedPath(path) };
            cachedUIData[path] = unit;
        }
        // An instance destroyed elsewhere counts as missing, and a new one is created below. A
        // live instance without the wanted component is an error, not a reason to replace it.
        T? current = unit.instanceUI != null && !unit.instanceUI.IsDestroyed ? unit.instanceUI.GetComponent<T>() : null;
        if (unit.instanceUI != null && current == null && !unit.instanceUI.IsDestroyed)
            throw new InvalidCastException($"Screen template '{path}' has no {typeof(T).Name} component.");

        var visible = VisibleUIs[layer];
        // The covered screens are disabled while their page is still on top. The screen being
        // shown is left out because it moves to the new page and stays active.
        if (overlap)
            foreach (var e in visible.ActiveControllers.ToArray())
                if (e.Controller != current) DisableUI(e);

        ActiveControllerData? reused = null;
        if (current == null)
        {
            // If a preload is still running, the show does not wait for it but instantiates by the
            // checked path at once.
            string template = unit.resourceRequest is { isDone: false } ? CheckedPath(path)
                : unit.resourceRequest?.asset ?? unit.asset ?? CheckedPath(path);
            var go = Runtime.Current.Templates.Instantiate(template, null);
            current = go.GetComponent<T>() ?? throw new InvalidCastException($"Screen template '{path}' has no {typeof(T).Name} component.");
            unit.instanceUI = go;
        }
        else reused = TakeEntry(layer, current);

        // The page must be pushed before the entry is added below, otherwise the screen would land
        // on the page it is meant to cover.
        if (overlap) PushPage(layer, background, current.transform);
        PlaceOnLayer(current.transform, layer, switchCamera: layer != C.CanvasLayer.Overlay);
        current.transform.SetAsLastSibling();

        var entry = reused ?? new ActiveControllerData(current);
        VisibleUIs[layer].ActiveControllers.Add(entry);
        if (!current.gameObject.activeSelf) current.gameObject.SetActive(true);
        EnableUI(entry, layer);
        return (current, reused == null);
    }

    public void ShowUIOnTop(UIController instanceUI, int layer) => ShowUIOnTop(instanceUI, false, layer);

    public void ShowUIOnTop(UIController instanceUI, bool overlap, int layer)
    {
        if (overlap)
        {
            foreach (var e in VisibleUIs[layer].ActiveControllers.ToArray())
                if (e.Controller != instanceUI) DisableUI(e);
            PushPage(layer, null, instanceUI.transform);
        }
        PlaceOnLayer(instanceUI.transform, layer, switchCamera: true);
        if (!overlap) instanceUI.transform.SetAsLastSibling();
        AppendAndStart(instanceUI, layer);
    }

    public void ShowUI(UIController instanceUI, bool showTop, int layer)
    {
        PlaceOnLayer(instanceUI.transform, layer, switchCamera: true);
        if (showTop) instanceUI.transform.SetAsLastSibling();
        AppendAndStart(instanceUI, layer);
    }

    /// <summary>
    /// Expects a screen that is on no page yet: it adds a new entry without looking for an older
    /// one, and runs UIStart on each call.
    /// </summary>
    private void AppendAndStart(UIController screen, int layer)
    {
        var entry = new ActiveControllerData(screen);
        VisibleUIs[layer].ActiveControllers.Add(entry);
        if (!screen.gameObject.activeSelf) screen.gameObject.SetActive(true);
        EnableUI(entry, layer);
        screen.UIStart();
    }

    /// <summary>Opens a popup over a still picture of the game and layer 0; the screens under it are hidden.</summary>
    public void ShowUIWithOverlayBackgroundAsync<T>(string path, Action<T>? onInstanceCreated) where T : UIController
    {
        var background = TakeBackground();
        // The popup appears only after the end of the current frame, once the picture is taken, so
        // it cannot be in its own background. The callback runs after the screen is active but
        // before UIStart, and also for a screen that was already open.
        StartCoroutine(CaptureOverlayBG(background, 0, () =>
        {
            var (screen, needsStart) = ShowTemplate<T>(path, true, 0, background);
            onInstanceCreated?.Invoke(screen);
            if (needsStart) screen.UIStart();
        }));
    }

    private ActiveControllerData? TakeEntry(int layer, UIController screen)
    {
        UIVisibleData? above = null;
        // Walks from the top page down through the covered ones, with above trailing one page
        // behind so that an emptied page can be unlinked.
        for (var page = VisibleUIs[layer]; page != null; above = page, page = page.HiddenData)
        {
            int i = page.IndexOf(screen);
            if (i < 0) continue;
            var entry = page.ActiveControllers[i];
            page.ActiveControllers.RemoveAt(i);
            // A top page that becomes empty has nothing above it and stays; PushPage steps over
            // it, or the entry is added to it again.
            if (above != null && page.ActiveControllers.Count == 0) above.HiddenData = page.HiddenData;
            return entry;
        }
        return null;
    }

    private void PushPage(int layer, OverlayBackground? background, Transform screen)
    {
        // Empty pages are skipped so that a later release does not uncover nothing. If page [B]
        // covers [A] and B is shown again with overlap, TakeEntry leaves [] over [A], and the new
        // page links straight to [A].
        var below = VisibleUIs[layer];
        while (below != null && below.ActiveControllers.Count == 0) below = below.HiddenData;
        var page = new UIVisibleData { HiddenData = below };
        VisibleUIs[layer] = page;
        if (background == null) return;
        // As a child of the popup the picture moves and hides with it. It must therefore be taken
        // out again before the popup is destroyed.
        background.transform.SetParent(screen, false);
        // Our canvases draw in sibling order, so the still lies behind the popup as its first child at depth 0.
        background.transform.localPosition = Vector3.Zero;
        background.transform.SetAsFirstSibling();
        background.gameObject.SetActive(true);
        page.Background = background;
    }

    private void PlaceOnLayer(Transform screen, int layer, bool switchCamera)
    {
        // A screen already under this layer keeps its rect and canvas settings; stretching and the
        // camera switch happen only on a change of parent.
        if (screen.parent == _UILayers[layer]) return;
        screen.SetParent(_UILayers[layer], false);
        Stretch(screen);
        if (switchCamera && _cameraUI != null && screen.GetComponent<Canvas>() is { } canvas)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = _cameraUI;
            canvas.planeDistance = 0f;
        }
    }

    internal static void Stretch(Transform t)
    {
        if (t is not RectTransform rt) return;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    private static void EnableUI(ActiveControllerData entry, int layer)
    {
        // UIActive also records the layer in the controller, which ReleaseUI and the queries later
        // use to find its page.
        entry.Controller.UIActive(layer);
        entry.ActiveUI();
    }

    private static void DisableUI(ActiveControllerData entry)
    {
        entry.DisableUI();
        entry.Controller.UIDeactive();
    }

    // ---- release ---------------------------------------------------------------------------------------------

    public void ReleaseUIWithAnimation(UIController controller, bool destroy)
    {
        var anim = controller.GetComponent<Helpers.PopupViewAnimation>();
        if (anim != null) anim.ReleaseUIWithAnim(destroy);
        else ReleaseUI(controller, destroy);
    }

    public void ReleaseUI(UIController? controller, bool destroy)
    {
        if (controller == null) return;
        int layer = controller.UILayer;
        // Three cases follow once the screen is found. Other screens remain on its page: only its
        // entry goes. A covered page empties: it is unlinked and nothing on view changes. The top
        // page empties: the page below becomes the top and its screens are enabled again.
        UIVisibleData? above = null;
        for (var page = VisibleUIs[layer]; page != null; above = page, page = page.HiddenData)
        {
            int i = page.IndexOf(controller);
            if (i < 0) continue;
            var entry = page.ActiveControllers[i];
            page.ActiveControllers.RemoveAt(i);
            bool empty = page.ActiveControllers.Count == 0;
            if (above != null && empty) above.HiddenData = page.HiddenData;
            // This must come before DestroyScreen: the picture is a child of the popup and would
            // be destroyed with it instead of going back to the pool.
            if (empty && page.Background != null) { StoreBackgroundToPool(page.Background, layer); page.Background = null; }

            if (destroy) DestroyScreen(controller);
            else
            {
                // The instance stays in the cache, so the next show by name reuses it and runs
                // UIStart again.
                controller.gameObject.SetActive(false);
                controller.UIRemoved();
                entry.HiddenCanvas = null;
            }

            if (above == null && empty && page.HiddenData != null)
            {
                var under = page.HiddenData;
                VisibleUIs[layer] = under;
                // Screens whose object was switched off stay off; they remain on the page but get
                // no UIActive call.
                foreach (var e in under.ActiveControllers.ToArray())
                    if (e.Controller.gameObject.activeInHierarchy) EnableUI(e, layer);
            }
            return;
        }
        // Reached only when no page of the layer holds the screen; with destroy false, nothing
        // happens to it.
        if (destroy) GameObject.Destroy(controller.gameObject);
    }

    private void DestroyScreen(UIController controller)
    {
        // The removal hooks run while the object still exists. Its cache unit is dropped as well,
        // so the next show by name creates a new instance.
        controller.UIRemoved();
        foreach (var (key, unit) in cachedUIData.ToArray())
            if (unit.instanceUI == controller.gameObject) { unit.Clear(); cachedUIData.Remove(key); }
        GameObject.Destroy(controller.gameObject);
    }

    public void ReleaseAllUIInstances(int layer)
    {
        // Covered pages are cleared too. Screens are destroyed directly and not through ReleaseUI,
        // which would enable each lower page just before it is destroyed in turn.
        for (var page = VisibleUIs.Count > layer ? VisibleUIs[layer] : null; page != null; page = page.HiddenData)
        {
            if (page.Background != null) { StoreBackgroundToPool(page.Background, layer); page.Background = null; }
            foreach (var e in page.ActiveControllers.ToArray())
                if (!e.Controller.IsDestroyed) DestroyScreen(e.Controller);
            page.ActiveControllers.Clear();
        }
        // The layer gets a fresh empty page, since other methods expect one at each index. Before
        // Start the list is empty and the whole call does nothing.
        if (VisibleUIs.Count > layer) VisibleUIs[layer] = new UIVisibleData();
    }

    // ---- overlay backgrounds ---------------------------------------------------------------------------------

    public void InitPoolBackgrounds(int count)
    {
        for (int i = 0; i < count; i++) StoreBackgroundToPool(CreateBackground(0), 0);
    }

    internal OverlayBackground TakeBackground()
    {
        // Taken from the front while returns go to the back, so the pictures are used in turn. An
        // empty pool grows by creating one.
        if (poolOverlayBackgrounds.First is { } first)
        {
            poolOverlayBackgrounds.RemoveFirst();
            return first.Value;
        }
        return CreateBackground(0);
    }

    internal int PooledBackgroundCount => poolOverlayBackgrounds.Count;

    private OverlayBackground CreateBackground(int layer)
    {
        var go = GameObject.CreateWith<RectTransform>("GameUI-Overlay", _UILayers[layer]);
        go.layer = _UILayers[layer].gameObject.layer;
        go.transform.localPosition = Vector3.Zero;
        Stretch(go.transform);
        go.transform.SetAsFirstSibling();
        var bg = go.AddComponent<OverlayBackground>();
        bg.Init();
        go.SetActive(false);
        return bg;
    }

    private void StoreBackgroundToPool(OverlayBackground background, int layer)
    {
        background.gameObject.SetActive(false);
        // Moving it under the layer frees it from the popup it was shown in.
        background.transform.SetParent(_UILayers[layer], false);
        poolOverlayBackgrounds.AddLast(background);
    }

    private IEnumerator CaptureOverlayBG(OverlayBackground background, int layer, Action onCaptured)
    {
        // The frame has to be fully drawn before it can be captured.
        yield return new WaitForEndOfFrame();
        Capture(background, layer);
        background.gameObject.SetActive(true);
        onCaptured();
    }

    public IEnumerator CaptureUIScreen(OverlayBackground target, int layer)
    {
        yield return new WaitForEndOfFrame();
        Capture(target, layer);
    }

    // The picture is the game with the layers up to the given one; the layers above are hidden while it is taken.
    private void Capture(OverlayBackground target, int layer)
    {
        // Only the slots above the given layer are filled and read back. With four layers and
        // layer 0, layers 1 to 3 are hidden and then return to their earlier state, so one that
        // was already off stays off.
        var remembered = new bool[_UILayers.Count];
        for (int i = layer + 1; i < _UILayers.Count; i++)
        {
            remembered[i] = _UILayers[i].gameObject.activeSelf;
            _UILayers[i].gameObject.SetActive(false);
        }
        bool layerWasActive = _UILayers[layer].gameObject.activeSelf;
        // The given layer is forced on so that it is in the picture, and gets its own state back
        // in the finally block, even if the capture throws.
        _UILayers[layer].gameObject.SetActive(true);
        try
        {
            var capture = Runtime.Current.TryGetService<IScreenCapture>(out var c) ? c : null;
            // Without a capture service the picture is null, and the background shows its plain
            // dim colour.
            target.Show(capture?.CaptureScreen(halfSize: true));
        }
        finally
        {
            _UILayers[layer].gameObject.SetActive(layerWasActive);
            for (int i = layer + 1; i < _UILayers.Count; i++) _UILayers[i].gameObject.SetActive(remembered[i]);
        }
    }

    // ---- per frame: refresh, then the back key ---------------------------------------------------------------

    protected override void Update()
    {
        // Screens refresh before the back key is handled, so one closed by the key still had its
        // refresh in this frame.
        RefreshVisible();
        if (Input.GetKeyDown(KeyCode.Escape)) RouteBack();
    }

    internal void RefreshVisible()
    {
        for (int layer = 0; layer < VisibleUIs.Count; layer++)
        {
            var list = VisibleUIs[layer].ActiveControllers;
            for (int i = list.Count - 1; i >= 0; i--)
                if (i < list.Count) list[i].Controller.UIRefresh();
        }
    }

    /// <summary>Gives the back key to the last shown screen of the highest layer that has one.</summary>
    public bool RouteBack()
    {
        for (int layer = VisibleUIs.Count - 1; layer >= 0; layer--)
        {
            var list = VisibleUIs[layer].ActiveControllers;
            // Only top pages are looked at, so a covered screen does not receive the key. The
            // result tells whether a screen was given the key, not whether it did anything with
            // it.
            if (list.Count == 0) continue;
            list[^1].Controller.Back();
            return true;
        }
        return false;
    }
}
