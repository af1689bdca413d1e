using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Bench;

/// <summary>
/// A scene as busy as a full board: 300 objects (towers of coins under board cells), 200 tweens that keep
/// playing (endless yoyo moves, scales, turns and value tweens), 20 routines (half waiting frames, half waiting
/// seconds) and a component Update on every cell.
/// </summary>
public sealed class BusyScene
{
    public const int Objects = 300, Tweens = 200, Routines = 20;

    public Runtime Runtime { get; }
    public float LastValue;

    private readonly WaitForSeconds _shortWait = new(0.05f);
    private int _ticks;

    /// <param name="readWorldMatrices">Also read every object's world matrix in LateUpdate, as a drawing pass would.</param>
    public BusyScene(bool readWorldMatrices = false)
    {
        Runtime = new Runtime();
        var board = new GameObject("board");
        var coins = new List<Transform>(Objects);
        // 25 cells with 11 coins each, plus the board and 24 markers: 300 objects in all.
        for (int c = 0; c < 25; c++)
        {
            var cell = new GameObject($"cell{c}", board.transform);
            cell.transform.localPosition = new Vector3(c % 5, c / 5, 0f);
            cell.AddComponent<Bobber>();
            for (int k = 0; k < 11; k++)
            {
                var coin = new GameObject($"coin{c}_{k}", cell.transform);
                coin.transform.localPosition = new Vector3(0f, 0f, -0.1f * k);
                coins.Add(coin.transform);
            }
        }
        for (int m = 0; m < 24; m++) new GameObject($"marker{m}", board.transform);
        if (readWorldMatrices) board.AddComponent<MatrixReader>();

        Action<float> setter = v => LastValue = v;
        for (int i = 0; i < Tweens; i++)
        {
            var t = coins[i % coins.Count];
            Tween tween = (i % 4) switch
            {
                0 => t.TweenLocalMove(t.localPosition + new Vector3(0f, 0.5f, 0f), 0.4f + i * 0.003f),
                1 => t.TweenScale(1.2f, 0.3f + i * 0.002f),
                2 => t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 0.5f + i * 0.001f),
                _ => Tween.Value(0f, 1f, 0.25f + i * 0.002f, setter),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 31));
        }

        var owners = board.GetComponentInChildren<Bobber>()!;
        for (int r = 0; r < Routines; r++)
        {
            if (r % 2 == 0) owners.StartCoroutine(EveryFrame());
            else TaskRunner.Run(EverySoOften());
        }
    }

    public int Ticks => _ticks;

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            _ticks++;
            yield return null;
        }
    }

    private IEnumerator EverySoOften()
    {
        while (true)
        {
            _ticks++;
            yield return _shortWait;
        }
    }

    /// <summary>Reads the world matrix of every object under it once per frame.</summary>
    private sealed class MatrixReader : Component
    {
        public float Sum;

        protected override void LateUpdate() => Sum = Read(transform);

        private static float Read(Transform t)
        {
            float sum = t.localToWorldMatrix.M41;
            for (int i = 0; i < t.childCount; i++) sum += Read(t.GetChild(i));
            return sum;
        }
    }

    /// <summary>Rocks its cell a little every frame.</summary>
    private sealed class Bobber : Component
    {
        protected override void Update() =>
            transform.localPosition += new Vector3(0f, MathF.Sin(Time.time) * 0.0001f, 0f);
    }
}
