using Dromlet.Level;
using Engine;
using ZPool;
using GameBoard = Gameplay.Controllers.Board;

namespace Dromlet.Renderer;

/// <summary>Everything a scene does to show a board: the board art and effect pools (once per run), and per board
/// an animator for each level, the elements' presentation, face-mark culling, the counts of tall towers and the
/// label overlay.</summary>
public static class BoardPresentation
{
    /// <summary>Registers the board art and creates the pools, unless this runtime has them already.</summary>
    public static PoolManager EnsurePools(Runtime runtime)
    {
        // pools of an earlier runtime (a game closed and started again in one process) are not this one's
        if (PoolManager.sharedInstance is { IsDestroyed: false } existing && existing.gameObject.Scene.Runtime == runtime) return existing;
        BoardArtTemplates.Register(runtime.Templates);
        BoardVisualTemplates.RegisterPlain(runtime.Templates);
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
        var pools = PoolManager.Create(config);
        GameObject.DontDestroyOnLoad(pools.gameObject);
        return pools;
    }

    /// <summary>Gives <paramref name="board"/> its presentation; call before <see cref="GameBoard.Init"/>.</summary>
    public static void Attach(GameBoard board)
    {
        board.AnimatorFactory ??= () => new BoardAnimator();
        board.ElementPresentation ??= new BoardElementPresentation();
        board.SFXsPlayerFactory ??= () => new Dromlet.SFXs.BoardSFXsPlayer();
        if (board.gameObject.GetComponent<FaceMarkCulling>() == null) board.gameObject.AddComponent<FaceMarkCulling>().Init(board);
        AddTallTowerCounts(board);
        if (GameObject.Find("BoardLabels") == null) BoardLabelOverlay.Build();
    }

    /// <summary>The counts on towers too tall to read coin by coin (once per board).</summary>
    public static void AddTallTowerCounts(GameBoard board)
    {
        if (board.gameObject.GetComponent<TallTowerCounts>() == null) board.gameObject.AddComponent<TallTowerCounts>().Init(board);
    }
}
