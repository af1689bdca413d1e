using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay.Controllers;

namespace Dromlet.Renderer;

/// <summary>
/// A coin's face mark is seen only when nothing lies on that face: marks of coins covered by the coin just above
/// them (where it is drawn now, not where the rules already put it) are not drawn. Most coins of a crowded board
/// are covered, so this saves most of the marks' drawing. Runs once per frame without allocating.
/// </summary>
public sealed class FaceMarkCulling : Component
{
    private Board? _board;
    private HashSet<ElementRenderer> _covered = new();
    private HashSet<ElementRenderer> _coveredBefore = new();

    public void Init(Board board) => _board = board;

    public int CoveredCount => _covered.Count;

    protected override void LateUpdate()
    {
        if (_board == null) return;
        (_covered, _coveredBefore) = (_coveredBefore, _covered);
        _covered.Clear();
        float k = Dromlet.Miscellaneous.Global.BoardConfig.GetScale(_board.BoardSize);
        foreach (var (_, tower) in _board.BoardLogic.Towers)
        {
            for (int i = 0; i + 1 < tower.Count; i++)
            {
                var below = tower[i];
                if (!below.HasVisual || below.ElementRenderer is not ElementRenderer r) continue;
                if (!Covers(tower[i + 1], below, k)) continue;
                _covered.Add(r);
                r.SetFaceMarkCovered(true);
            }
        }
        foreach (var r in _coveredBefore)
            if (!_covered.Contains(r)) r.SetFaceMarkCovered(false);
    }

    /// <summary>The item above lies flat on the one below, full size: its face is hidden.</summary>
    private static bool Covers(BoardItem above, BoardItem below, float k)
    {
        if (!above.HasVisual) return false;
        var a = above.SceneView()!.transform;
        var b = below.SceneView()!.transform.position;
        var p = a.position;
        float dy = p.Y - b.Y;
        return MathF.Abs(p.X - b.X) < 0.15f * k && MathF.Abs(p.Z - b.Z) < 0.15f * k
            && dy > 0.05f * k && dy < 0.25f * k
            && a.localScale.X > 0.9f && a.localScale.Y > 0.9f
            && a.rotation == Quaternion.Identity
            && (above.ElementRenderer as ElementRenderer)?.IsMainMeshShown != false;
    }
}
