using System.Collections;
using Engine;
using UIControllers;

namespace Orvane.Common.UI;

/// <summary>A full-screen effect that runs while a loader changes the scene content.</summary>
public interface TransitionDelegate
{
    IEnumerator Execute();
}

/// <summary>Loads, unloads or replaces scene content in steps the transitions call.</summary>
public interface SceneLoader
{
    void PreLoad();
    void Load();
    bool IsFinished();
    void PreLoadDone();
    void ActiveScene();
}

/// <summary>
/// Runs one transition at a time on its overlay. The effects are drawn by a canvas of their own above every
/// screen layer (our overlay camera): the director's object holds it.
/// </summary>
public sealed class SceneDirector : Component
{
    public const string OVERLAY_LAYER_NAME = "ScreenOverlay";
    public const int OVERLAY_SORTING_ORDER = 2000;

    /// <summary>The single director of the current runtime.</summary>
    public static SceneDirector? Instance =>
        Runtime.Current.TryGetService<SceneDirector>(out var d) && !d.IsDestroyed ? d : null;

    private GameObject? _overlayCamera;
    private TransitionDelegate? _transition;

    /// <summary>The overlay's root: effect objects are created under it.</summary>
    public RectTransform? OverlayRoot { get; private set; }
    public GameObject? OverlayCamera => _overlayCamera;

    /// <summary>The engine layer named "ScreenOverlay"; when it is missing the error is logged and −1 returned.</summary>
    public static int OverlayLayer
    {
        get
        {
            int layer = LayerMask.NameToLayer(OVERLAY_LAYER_NAME);
            if (layer < 0) Debug.LogError("ScreenOverlay layer not found! Please add in your editor!");
            return layer;
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(this); return; }
        Runtime.Current.SetService(this);
        int layer = OverlayLayer;
        if (layer >= 0) gameObject.layer = layer;
        var overlay = GameObject.CreateWith<RectTransform>("OverlayCamera", transform);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = OVERLAY_SORTING_ORDER;
        OverlayRoot = (RectTransform)overlay.transform;
        _overlayCamera = overlay;
        overlay.SetActive(true);
    }

    public void Transition(TransitionDelegate transition)
    {
        _transition = transition;
        StartCoroutine(RunTransition());
    }

    public bool IsRunningTransition() => _transition != null;

    private IEnumerator RunTransition()
    {
        _overlayCamera?.SetActive(true);
        var transition = _transition;
        if (transition != null) yield return transition.Execute();
        _transition = null;
        _overlayCamera?.SetActive(false);
    }

    /// <summary>A picture of the current screen from the backend, or null when none can be taken (headless).</summary>
    public static string? GetScreenshotTexture() =>
        Runtime.Current.TryGetService<IScreenCapture>(out var capture) ? capture.CaptureScreen(halfSize: false) : null;

    /// <summary>A full-screen effect image under the overlay.</summary>
    internal Image CreateEffect(string name)
    {
        var parent = OverlayRoot ?? (RectTransform)transform;
        var img = UiKit.Fill(name, parent).gameObject.AddComponent<Image>();
        img.raycastTarget = false;
        return img;
    }

    public static SceneDirector Create()
    {
        var go = new GameObject("SceneDirector");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<SceneDirector>();
    }
}

/// <summary>Covers, loads, then uncovers: Enter → StepOut … → load → StepIn … → End.</summary>
public class SceneTransitionSequential : TransitionDelegate
{
    public SceneLoader? SceneLoader;
    public Action? onStepOutEnter, onStepOutDidFinish, onStepInEnter, onStepInDidFinish;

    public virtual IEnumerator Execute()
    {
        Enter();
        SceneLoader?.PreLoad();
        onStepOutEnter?.Invoke();
        while (!StepOut(Time.deltaTime)) yield return null;
        onStepOutDidFinish?.Invoke();
        if (SceneLoader != null)
        {
            SceneLoader.PreLoadDone();
            SceneLoader.Load();
            while (true)
            {
                if (SceneLoader.IsFinished()) { SceneLoader.ActiveScene(); break; }
                StepLoad(Time.deltaTime);
                yield return null;
            }
        }
        onStepInEnter?.Invoke();
        while (!StepIn(Time.deltaTime)) yield return null;
        onStepInDidFinish?.Invoke();
        End();
    }

    public virtual void StepLoad(float dt) { }
    public virtual bool StepOut(float dt) => true;
    public virtual bool StepIn(float dt) => true;
    public virtual void Enter() { }
    public virtual void End() { }
}

/// <summary>Loads while one effect plays: Enter → load → Step … → End.</summary>
public class SceneTransitionConcurrent : TransitionDelegate
{
    public SceneLoader? sceneLoader;

    public virtual IEnumerator Execute()
    {
        Enter();
        if (sceneLoader != null)
        {
            sceneLoader.Load();
            yield return null;
            sceneLoader.ActiveScene();
            while (!sceneLoader.IsFinished())
            {
                StepLoad(Time.deltaTime);
                yield return null;
            }
        }
        while (!Step(Time.deltaTime)) yield return null;
        End();
    }

    public virtual void StepLoad(float dt) { }
    public virtual bool Step(float dt) => true;
    public virtual void Enter() { }
    public virtual void End() { }
}

/// <summary>Fades to a colour and back, 0.5 s each way, with interface input off meanwhile.</summary>
public sealed class TransitionFade : SceneTransitionSequential
{
    public const float FADE_TIME = 0.5f;
    public float duration;
    public Color color = Color.black;
    public TweenFunc.TweenType tweenOut = TweenFunc.TweenType.Linear, tweenIn = TweenFunc.TweenType.Linear;
    private ActionEaseInterval? _easeFadeOut, _easeFadeIn;
    private Image? _objEffect;

    public float Alpha => _objEffect?.color.a ?? 0f;
    public GameObject? Effect => _objEffect?.gameObject;

    public override void Enter()
    {
        UIManager.Instance?.SetUIInteractable(false);
        _easeFadeOut = new ActionEaseInterval(FADE_TIME, tweenOut);
        _easeFadeIn = new ActionEaseInterval(FADE_TIME, tweenIn);
        _objEffect = SceneDirector.Instance?.CreateEffect("TransitionFade");
        if (_objEffect != null) _objEffect.color = color.WithAlpha(0f);
    }

    public override bool StepOut(float dt)
    {
        float a = Mathf.Lerp(0f, 1f, _easeFadeOut!.Step(dt));
        if (_objEffect != null) _objEffect.color = color.WithAlpha(a);
        return _easeFadeOut.IsFinished;
    }

    public override bool StepIn(float dt)
    {
        float a = Mathf.Lerp(1f, 0f, _easeFadeIn!.Step(dt));
        if (_objEffect != null) _objEffect.color = color.WithAlpha(a);
        return _easeFadeIn.IsFinished;
    }

    public override void End()
    {
        UIManager.Instance?.SetUIInteractable(true);
        if (_objEffect != null) GameObject.Destroy(_objEffect.gameObject);
        _objEffect = null;
    }
}

/// <summary>
/// A still of the screen that grows hazier. Our renderer has no blur pass: the haze is a veil over the still
/// whose strength follows the blur size.
/// </summary>
public sealed class TransitionBlur : SceneTransitionConcurrent
{
    public float duration = 0.5f;
    public float blurMin = 0f, blurMax = 0.01f;
    private Image? _objEffect, _haze;
    private bool _firstTick = true;
    private float _elapsed;

    public float BlurSize { get; private set; }

    public override void Enter()
    {
        var director = SceneDirector.Instance;
        _objEffect = director?.CreateEffect("TransitionBlur");
        if (_objEffect == null || director == null) return;
        _objEffect.color = Color.white.WithAlpha(0f);
        director.StartCoroutine(Capture());
    }

    private IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        if (_objEffect == null || _objEffect.IsDestroyed) yield break;
        _objEffect.sprite = SceneDirector.GetScreenshotTexture();
        _objEffect.color = _objEffect.sprite == null ? Color.white.WithAlpha(0f) : Color.white;
        _haze = UiKit.Fill("Haze", _objEffect.transform).gameObject.AddComponent<Image>();
        _haze.color = Color.white.WithAlpha(0f);
        _haze.raycastTarget = false;
    }

    public override bool Step(float dt)
    {
        if (_firstTick) { _firstTick = false; _elapsed = 0f; }
        else _elapsed += dt;
        float k = _elapsed / duration;
        BlurSize = Mathf.Lerp(blurMin, blurMax, k * k);
        if (_haze != null) _haze.color = Color.white.WithAlpha(Mathf.Clamp01(BlurSize / 0.01f) * 0.6f);
        return _elapsed >= duration;
    }

    public override void End()
    {
        if (_objEffect != null) GameObject.Destroy(_objEffect.gameObject);
        _objEffect = null;
    }
}

/// <summary>Cross-fades from a still of the old picture to the live one over half its duration.</summary>
public sealed class TransitionCrossFade : SceneTransitionConcurrent
{
    public float duration = 1f;
    public TweenFunc.TweenType tweenIn = TweenFunc.TweenType.Linear;
    private ActionEaseInterval? _easeFadeIn;
    private Image? _objEffectBG;
    private bool _startRecording;

    public float LiveAlpha { get; private set; }

    public override void Enter()
    {
        _easeFadeIn = new ActionEaseInterval(duration * 0.5f, tweenIn);
        var director = SceneDirector.Instance;
        _objEffectBG = director?.CreateEffect("TransitionCrossFadeBG");
        if (_objEffectBG == null || director == null) return;
        _objEffectBG.color = Color.white.WithAlpha(0f);
        director.StartCoroutine(Capture());
    }

    private IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        if (_objEffectBG == null || _objEffectBG.IsDestroyed) yield break;
        _objEffectBG.sprite = SceneDirector.GetScreenshotTexture();
        _objEffectBG.color = Color.white.WithAlpha(_objEffectBG.sprite == null ? 0f : 1f - LiveAlpha);
    }

    public override bool Step(float dt)
    {
        if (!_startRecording)
        {
            _startRecording = true;
            return false;
        }
        // The live picture comes up over the still; drawn as the still going away above the live picture.
        LiveAlpha = Mathf.Lerp(0f, 1f, _easeFadeIn!.Step(dt));
        if (_objEffectBG is { sprite: not null }) _objEffectBG.color = Color.white.WithAlpha(1f - LiveAlpha);
        return _easeFadeIn.IsFinished;
    }

    public override void End()
    {
        if (_objEffectBG != null) GameObject.Destroy(_objEffectBG.gameObject);
        _objEffectBG = null;
    }
}

/// <summary>Switches to a registered scene; the engine builds scenes at once, so the load is done when allowed.</summary>
public sealed class SceneFileLoader : SceneLoader
{
    public string fileName = "";
    public bool additive;
    private bool _allowed, _loaded;

    public void PreLoad()
    {
        if (!Runtime.Current.Scenes.IsRegistered(fileName))
            throw new KeyNotFoundException($"Scene '{fileName}' is not registered.");
    }

    public void PreLoadDone()
    {
        _allowed = true;
        Runtime.Current.Scenes.LoadScene(fileName);
        _loaded = true;
    }

    public void Load() { }
    public bool IsFinished() => _allowed && _loaded;
    public void ActiveScene() { }
}

/// <summary>Unloads the content of a scene: the objects of the active scene go.</summary>
public sealed class UnloadSceneFileLoader : SceneLoader
{
    public string fileName = "";
    private bool _done;

    public void PreLoad() { }
    public void PreLoadDone() { }

    public void Load()
    {
        var scene = Runtime.Current.Scenes.ActiveScene;
        if (scene.Name == fileName)
            foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        _done = true;
    }

    public bool IsFinished() => _done;
    public void ActiveScene() { }
}

/// <summary>Replaces the active scene's content with a copy of a registered template named "SceneRoot".</summary>
public sealed class SceneTemplateLoader : SceneLoader
{
    public string templatePath = "";
    private bool _requested;

    public void PreLoad()
    {
        if (!Runtime.Current.Templates.Has(templatePath))
            throw new KeyNotFoundException($"Scene template '{templatePath}' is not registered.");
        _requested = true;
    }

    public void PreLoadDone()
    {
        foreach (var root in Runtime.Current.Scenes.ActiveScene.RootObjects.ToArray()) GameObject.Destroy(root);
        var copy = Runtime.Current.Templates.Instantiate(templatePath);
        copy.name = "SceneRoot";
    }

    public void Load() { }
    public bool IsFinished() => _requested;
    public void ActiveScene() { }
}

/// <summary>Replaces the active scene's content with an empty root carrying one component.</summary>
public sealed class SceneDefaultEmptyLoader<T> : SceneLoader where T : Component, new()
{
    private bool _isLoaded;
    private GameObject? _sceneObj;

    public GameObject? SceneObject => _sceneObj;

    public void PreLoad()
    {
        _sceneObj = new GameObject("EmptySceneRoot");
        _sceneObj.AddComponent<T>();
        _sceneObj.SetActive(false);
        _isLoaded = true;
    }

    public void PreLoadDone()
    {
        foreach (var root in Runtime.Current.Scenes.ActiveScene.RootObjects.ToArray())
            if (root != _sceneObj) GameObject.Destroy(root);
        _sceneObj?.SetActive(true);
    }

    public void Load() { }
    public bool IsFinished() => _isLoaded;
    public void ActiveScene() { }
}
