using Engine;

namespace Gameplay.Controllers;

/// <summary>Fits the game camera to the screen's shape: taller screens see more above and below the board.</summary>
public sealed class AutoAdjustCamera : Component
{
    public const float GAME_ORTHOR_MULTIPLIER = 0.235f;
    public const float GAME_ORTHOR_ADDITION = 0.5f;
    private const float ReferenceAspect = 16f / 9f;

    public static AutoAdjustCamera? Instance { get; private set; }

    public Camera? MainCamera { get; set; }
    /// <summary>The interface camera's half-height follows the same fit; the UI manager reads it.</summary>
    public float UIOrthographicSize { get; private set; }
    public float additionHeight { get; private set; }
    public float additionHeight2 { get; private set; }
    public float gameWidth { get; private set; }
    public float gameHeight { get; private set; }
    public bool HasInit { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        HasInit = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        float a = Screen.height / (float)Screen.width, a0 = a;
        float b;
        if (a >= ReferenceAspect)
        {
            b = a * 22.5f * 0.5f;
            additionHeight = b - 20f;
            a = ReferenceAspect;
        }
        else
        {
            b = MathF.Max(a / ReferenceAspect * 20f, 22f);
            additionHeight = 0f;
        }
        if (MainCamera != null) MainCamera.orthographicSize = b * GAME_ORTHOR_MULTIPLIER + GAME_ORTHOR_ADDITION;
        // a perspective game camera keeps the whole board in view by its distance instead
        if (MainCamera is { orthographic: false } perspective) Dromlet.Renderer.BoardCamera.Fit(perspective, 1f / a0);
        UIOrthographicSize = b;
        gameWidth = 2f * b / a;
        gameHeight = 2f * b;
        additionHeight2 = 0f;
        HasInit = true;
    }
}
