using System.Globalization;
using System.Numerics;
using Dromlet.Miscellaneous;
using Dromlet.Level;
using Engine;
using Gameplay.Controllers;

namespace Dromlet.Renderer;

/// <summary>
/// A small number at the front edge of the top of a tower taller than the camera is made to show coin by coin
/// (more than ten), so its height stays readable while its top keeps its colour and mark in sight. The numbers are
/// board labels, drawn by the label overlay; they are made as needed and reused, and nothing is allocated per frame.
/// </summary>
public sealed class TallTowerCounts : Component
{
    /// <summary>The lowest tower that carries its count.</summary>
    public const int TALL_TOWER = 11;
    /// <summary>Where the count sits on the top coin: at its front right edge, clear of the face mark.</summary>
    private static readonly Vector3 Offset = new(0.3f, BoardMeshes.COIN_FACE + 0.01f, -0.3f);
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private Board? _board;
    private readonly List<TextMesh> _labels = new();

    public void Init(Board board) => _board = board;

    /// <summary>The counts shown now (for tests and tools).</summary>
    public IEnumerable<string> Shown => _labels.Where(l => l.text.Length > 0 && l.gameObject.activeSelf).Select(l => l.text);

    protected override void LateUpdate()
    {
        int used = 0;
        if (_board != null)
        {
            float k = Global.BoardConfig.GetScale(_board.BoardSize);
            foreach (var (_, tower) in _board.BoardLogic.Towers)
            {
                if (tower.Count < TALL_TOWER) continue;
                var top = tower[^1];
                if (!top.HasVisual || top.ElementRenderer is ElementRenderer { IsMainMeshShown: false }) continue;
                var label = LabelAt(used++);
                var text = tower.Count < Numbers.Length ? Numbers[tower.Count] : "99+";
                if (label.text != text) label.text = text;
                label.transform.position = top.SceneView()!.transform.position + Offset * k;
                if (!label.gameObject.activeSelf) label.gameObject.SetActive(true);
            }
        }
        for (int i = used; i < _labels.Count; i++)
            if (_labels[i].gameObject.activeSelf) _labels[i].gameObject.SetActive(false);
    }

    private TextMesh LabelAt(int index)
    {
        while (_labels.Count <= index)
        {
            var go = new GameObject("TowerCount" + _labels.Count, transform);
            var t = go.AddComponent<TextMesh>();
            t.font = "Fonts/Quicksand-Bold";
            t.color = Color.white;
            t.anchor = TextAnchor.MiddleCenter;
            // the overlay draws it, in front of the board; the scene does not
            t.enabled = false;
            var anchor = go.AddComponent<LabelAnchor>();
            anchor.Text = t;
            anchor.FontSize = 30f;
            _labels.Add(t);
        }
        return _labels[index];
    }
}
