using AppFlow;
using Dromlet.Level;
using Engine;
using Game.Tests.App;
using Gameplay;
using Gameplay.Replays;

namespace Game.Tests.Replays;

/// <summary>An attempt played in the whole game (start-up, the gameplay state, its HUD with the coins flying to
/// their goals, the board's animations), recorded, then replayed on the controller alone.</summary>
public class ReplayInTheGameTests
{
    private static void Key(AppFixture f, KeyCode key)
    {
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyDown, default, 0, PointerButton.Left, key));
        f.Frames(1);
        InputState.Of(f.Runtime).Feed(new InputEvent(InputEventKind.KeyUp, default, 0, PointerButton.Left, key));
    }

    /// <summary>Arrow-key swipes as a player makes them, the HUD's coins flying to their goals while the next come.</summary>
    internal static void Swipes(AppFixture f, int count)
    {
        var keys = new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.LeftArrow };
        for (int i = 0; i < count; i++)
        {
            Key(f, keys[i % keys.Length]);
            for (int k = 0; k < 50; k++) f.Frames(1);
        }
    }

    [Fact]
    public void An_attempt_of_the_game_replays_to_the_same_board_though_the_replay_shows_no_goal_panel()
    {
        AttemptRecorder? recorder = null;
        using var f = new AppFixture(start: false);
        f.Gameplay = _ => new AppStateGameplay { LevelId = 2 };
        Dromlet.Miscellaneous.Utils.SetSeed(17); // the session's attempts draw their seeds from here
        f.Start();
        GameplayScene.Register(f.Runtime, r => Dromlet.Renderer.BoardPresentation.EnsurePools(r), (root, board) =>
        {
            Dromlet.Renderer.BoardPresentation.Attach(board);
            recorder = AttemptRecorder.Attach(root.GetComponent<GameController>()!, shelf: null);
        });
        for (int i = 0; i < 900 && f.App.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }; i++) f.Frames(1);
        f.Seconds(2f);
        Swipes(f, 14);
        var replay = recorder!.Snapshot()!;
        Assert.True(replay.SwipeCount >= 5, replay.Write());
        var text = replay.Write();

        var result = ReplayRun.Play("game.replay", ReplayFile.Parse("game.replay", text), f.App.LevelDatas);
        f.Runtime.MakeCurrent();
        Assert.True(result.EndsAsRecorded, string.Join("\n", result.Differences) + "\n" + text);
    }
}
