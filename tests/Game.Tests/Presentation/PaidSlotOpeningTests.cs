/*
 * Removes a paid slot straight from a small staged board and samples its departure frame by frame.
 * The camera and label overlay are set up before the first step, so the starting font size comes
 * from a label already shown. The loop only gathers elapsed time, scales and font sizes; the
 * assertions after it judge them.
 */
using Dromlet.Level;
using System.Numerics;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using static Game.Tests.Presentation.BoardStage;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Presentation;

/// <summary>A paid slot that opens goes away in an animation the player sees, its label with it.</summary>
public class PaidSlotOpeningTests
{
    [Fact]
    public void An_opened_slot_squashes_and_shrinks_away_over_a_few_tenths_of_a_second_and_its_label_shrinks_with_it()
    {
        var stage = new BoardStage(Size(5, 2), Obj(3, "E_AdsSlot", 0, 0), Tower(2, 4, 1, "Blue*2"));
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        BoardCamera.Fit(camera, 9f / 16f);
        var overlay = BoardLabelOverlay.Build();
        stage.Step(2 * Frame);
        // Looks the label up afresh on each call; Single throws unless exactly one text matches,
        // so the label must exist throughout the loop, even when disabled.
        Text Label() => overlay.gameObject.GetComponentsInChildren<Text>().Single(t => t.text == BoardArtTemplates.ADS_SLOT_LABEL);
        float fullSize = Label().fontSize;
        Assert.True(Label().enabled);

        var slot = stage.Board.BoardLogic.BoardItems.Single(i => i.ElementData.Id == Global.ElementID.ADS_SLOT);
        stage.Board.RemoveItem(slot);
        float shown = 0f, smallestLabel = fullSize;
        var scales = new HashSet<float>();
        // The 240-frame cap ends the loop even if the slot never disappears.
        for (int f = 0; f < 240 && slot.SceneView()!.gameObject.activeInHierarchy && ((ElementRenderer)slot.ElementRenderer!).IsMainMeshShown; f++)
        {
            stage.Step(Frame);
            shown += Frame;
            // Rounding merges near-equal scales: 0.981 and 0.979 both count as 0.98.
            scales.Add(MathF.Round(slot.SceneView()!.transform.localScale.X, 2));
            var label = Label();
            // Disabled labels are skipped, so merely switching the label off cannot pass for
            // shrinking.
            if (label.enabled) smallestLabel = MathF.Min(smallestLabel, label.fontSize);
        }
        Assert.True(shown >= 0.3f, $"the slot was gone after {shown:0.00} s");
        Assert.True(scales.Count > 10, $"the slot took only {scales.Count} sizes on its way out");
        Assert.True(smallestLabel < 0.5f * fullSize, $"the label stayed at {smallestLabel} of {fullSize} while the slot shrank");
        stage.Step(0.2f);
        Assert.DoesNotContain(overlay.gameObject.GetComponentsInChildren<Text>(), t => t.enabled && t.text == BoardArtTemplates.ADS_SLOT_LABEL);
        Assert.DoesNotContain(slot, stage.Board.BoardLogic.BoardItems);
    }
}
