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
    // A coin lies under at most one other, so each renderer is listed once per frame; the frame's number on a
    // renderer says whether it is still covered, without a set.
    private List<ElementRenderer> _covered = new();
    private List<ElementRenderer> _coveredBefore = new();
    private int _frame;

    public void Init(Board board) => _board = board;

    public int CoveredCount => _covered.Count;

    protected override void LateUpdate()
    {
        if (_board == null) return;
        (_covered, _coveredBefore) = (_coveredBefore, _covered);
        _covered.Clear();
        int frame = ++_frame;
        float k = Dromlet.Miscellaneous.Global.BoardConfig.GetScale(_board.BoardSize);
        foreach (var (_, tower) in _board.BoardLogic.Towers)
        {
            if (tower.Count < 2) continue;
            // each coin's view is looked up once: as the one above, then as the one below
            var belowView = tower[0].SceneView();
            for (int i = 0; i + 1 < tower.Count; i++)
            {
                var above = tower[i + 1];
                var aboveView = above.SceneView();
                var below = tower[i];
                var view = belowView;
                belowView = aboveView;
                if (view?.Renderer is not ElementRenderer r) continue;
                if (!CoversAsBefore(above, aboveView, below, view, r, k)) continue;
                if (r.CoveredInFrame == frame) continue;
                r.CoveredInFrame = frame;
                _covered.Add(r);
                r.SetFaceMarkCovered(true);
            }
        }
        foreach (var r in _coveredBefore)
            if (r.CoveredInFrame != frame) r.SetFaceMarkCovered(false);
    }

    /// <summary>
    /// <see cref="Covers"/>, answered from the last check of this pair while neither transform has changed since
    /// (a transform's version moves with every change of its world values), nor the coin above, nor its body's
    /// showing: on a board at rest no position is read.
    /// </summary>
    private static bool CoversAsBefore(BoardItem above, BoardItemView? aboveView, BoardItem below, BoardItemView belowView,
        ElementRenderer belowRenderer, float k)
    {
        int aboveVersion = aboveView?.transform.Version ?? -1;
        int belowVersion = belowView.transform.Version;
        bool aboveShown = (aboveView?.Renderer as ElementRenderer)?.IsMainMeshShown != false;
        ref var last = ref belowRenderer.LastCoverCheck;
        if (ReferenceEquals(last.Above, above) && last.AboveVersion == aboveVersion && last.BelowVersion == belowVersion
            && last.AboveShown == aboveShown && last.Scale == k)
            return last.Covered;
        bool covered = Covers(above, below, k);
        last = new CoverCheck(above, aboveVersion, belowVersion, aboveShown, k, covered);
        return covered;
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

/// <summary>The last face check of a coin against the one above it, with what it was made from.</summary>
public readonly record struct CoverCheck(BoardItem? Above, int AboveVersion, int BelowVersion, bool AboveShown, float Scale, bool Covered);
