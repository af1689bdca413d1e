/*
 * Checks the layout helpers on rows and columns of children with fixed sizes, against positions
 * and sizes worked out by hand. The horizontal and vertical helpers do their work during a runtime
 * step, after which the LayoutGroup found on the same object is disabled. The content size fitter
 * is called directly and needs no step.
 */
using System.Numerics;
using Engine;
using Orvane.Common.UI;

namespace Game.Tests.UI;

public class LayoutHelperTests
{
    private static RectTransform Child(Transform parent, float w, float h)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>("child", parent).transform;
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void A_horizontal_layout_places_active_children_round_the_centre_once_and_then_switches_itself_off()
    {
        var runtime = new Runtime();
        var row = GameObject.CreateWith<RectTransform>("row");
        var a = Child(row.transform, 100, 50);
        // The inactive child is 500 wide, so counting it by mistake would push its neighbours far
        // from the expected places.
        var hidden = Child(row.transform, 500, 50);
        hidden.gameObject.SetActive(false);
        var b = Child(row.transform, 200, 50);
        var layout = row.AddComponent<XHorizontalLayoutGroup>();
        row.GetComponent<LayoutGroup>()!.spacing = 20;

        layout.SetLayout();
        runtime.Step(1f / 60f);

        // 100 + 20 + 200 = 320 wide, centred: a spans -160..-60, b spans -40..160
        Assert.Equal(-110f, a.anchoredPosition.X, 3);
        // The position is the centre of the child: (-40 + 160) / 2 = 60.
        Assert.Equal(60f, b.anchoredPosition.X, 3);
        var group = row.GetComponent<LayoutGroup>()!;
        Assert.False(group.enabled);

        b.sizeDelta = new Vector2(400, 50);
        runtime.Step(1f / 60f);
        Assert.Equal(60f, b.anchoredPosition.X, 3); // switched off: nothing moves until asked again
    }

    [Fact]
    public void A_vertical_layout_lays_out_from_the_top_in_its_first_frame()
    {
        var runtime = new Runtime();
        var column = GameObject.CreateWith<RectTransform>("column");
        var top = Child(column.transform, 50, 100);
        var bottom = Child(column.transform, 50, 100);
        // SetLayout is not called here: adding the component is enough to get one layout in the
        // next frame.
        column.AddComponent<XVerticalLayoutGroup>();
        runtime.Step(1f / 60f);
        Assert.True(top.anchoredPosition.Y > bottom.anchoredPosition.Y);
        // Both children are 100 high and no spacing is set, so their centres lie exactly 100
        // apart.
        Assert.Equal(100f, top.anchoredPosition.Y - bottom.anchoredPosition.Y, 3);
        Assert.False(column.GetComponent<LayoutGroup>()!.enabled);
    }

    [Fact]
    public void The_content_size_fitter_sizes_its_rect_to_the_laid_out_content()
    {
        _ = new Runtime();
        var row = GameObject.CreateWith<RectTransform>("row");
        Child(row.transform, 100, 50);
        Child(row.transform, 150, 50);
        var group = row.AddComponent(new LayoutGroup { spacing = 10 });
        var fitter = row.AddComponent(new XContentSizeFitter { _optHorizontalLayoutGroup = group, padding = 20 });
        fitter.RebuildLayout();
        // The content is 100 + 10 + 150 = 260 wide, and the padding of 20 is added on both sides,
        // giving 300.
        Assert.Equal(100 + 10 + 150 + 40, ((RectTransform)row.transform).sizeDelta.X, 3);
    }
}
