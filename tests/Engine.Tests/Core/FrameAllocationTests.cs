/*
 * Builds one scene that loads the engine's per-frame work all at once: rotating components,
 * endless tweens, coroutines on components and on the task runner, and two pointers dragging. The
 * scene runs 240 frames to warm up, then 120 more between two readings of the thread's allocation
 * counter, which must not differ. Progress values noted before the measured frames are compared
 * afterwards, so that a scene standing still cannot pass. Anything that allocates per frame in the
 * test's own helpers would count too.
 */
using System.Collections;
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Core;

/// <summary>Once a busy scene has warmed up, a frame allocates nothing: no garbage collections in steady play.</summary>
public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// At the 1/60 s frames used below this turns by 30 / 60 = 0.5 a frame. The discarded
        /// matrix read in LateUpdate then puts the matrix getter into the measured work, after the
        /// rotation has changed.
        /// </summary>
        protected internal override void Update() => transform.Rotate(new Vector3(0, 0, 30f * Time.deltaTime));
        protected internal override void LateUpdate() => _ = transform.localToWorldMatrix;
    }

    private sealed class DragCounter : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags;
        public void OnPointerDown(PointerEventData d) { }
        public void OnBeginDrag(PointerEventData d) { }
        public void OnDrag(PointerEventData d) => Drags++;
        public void OnEndDrag(PointerEventData d) { }
    }

    /// <summary>
    /// The wait objects are made once and shared by all the routines, because a new one at each
    /// yield would itself be an allocation in the measured frames.
    /// </summary>
    private static readonly WaitForSeconds Scaled = new(0.05f);
    private static readonly WaitForSecondsRealtime Real = new(0.03f);
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    // The outer iterator hands over to a nested one that never ends, so the nested stack is in use every frame
    // without a new iterator being made.
    private static IEnumerator Waits(int[] counter, CustomYieldInstruction condition)
    {
        yield return null;
        yield return EveryWait(counter, condition);
    }

    private static IEnumerator EveryWait(int[] counter, CustomYieldInstruction condition)
    {
        while (true)
        {
            // Counts one round through all five waits. The array lets the test see progress
            // without holding the iterator, and all twenty routines add to the same element.
            counter[0]++;
            yield return null;
            yield return Scaled;
            yield return Real;
            yield return EndOfFrame;
            yield return condition;
        }
    }

    [Fact]
    public void A_warm_frame_of_objects_tweens_routines_and_pointer_drags_allocates_nothing()
    {
        var rt = new Runtime();
        Screen.SetSize(540, 960);
        var root = new GameObject("board");
        var objects = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("o" + i, root.transform);
            go.AddComponent<Spinner>();
            objects.Add(go.transform);
        }
        float value = 0;
        // One delegate, made before the loop, serves the twenty value tweens, so value holds
        // whatever the last of them wrote.
        Action<float> setter = v => value = v;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            Tween tween = (i % 3) switch
            {
                0 => t.TweenLocalMove(new Vector3(1, 2, 0), 0.3f),
                1 => t.TweenScale(2f, 0.2f),
                _ => Tween.Value(0, 1, 0.25f, setter),
            };
            // Endless loops keep the number of active tweens fixed through both runs. The
            // remainder walks through ease values 0 to 30 and starts over at object 31, so each of
            // those values is used at least once among the 60 objects.
            tween.SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 31));
        }
        Tween.Sequence()
            .Append(objects[0].TweenLocalRotate(new Vector3(0, 0, 90), 0.2f))
            .AppendInterval(0.1f)
            .AppendCallback(() => { })
            .Join(objects[1].TweenMove(new Vector3(3, 0, 0), 0.2f))
            .SetLoops(-1, LoopType.Yoyo);

        int[] counter = { 0 };
        bool flip = false;
        // The assignment returns the new value, so the first check gives true, the second false,
        // and so on. The routines share this condition, which makes some of them pass at once and
        // others wait.
        var condition = new WaitUntil(() => flip = !flip);
        for (int i = 0; i < 10; i++) objects[i].GetComponent<Spinner>()!.StartCoroutine(Waits(counter, condition));
        for (int i = 0; i < 10; i++) TaskRunner.Run(Waits(counter, condition));

        var canvas = Ui.Canvas();
        var dragged = Ui.Box("handle", canvas.transform, new Vector2(400, 400)).With<Image>().gameObject.AddComponent<DragCounter>();
        for (int i = 0; i < 20; i++) Ui.Box("tile" + i, canvas.transform, new Vector2(100, 100), new Vector2(i * 20, 600)).With<Image>();

        // A second finger swipes on the board, seen through the main camera, beside the interface.
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var cell = new GameObject("cell");
        cell.transform.position = new Vector3(-3, -5, 0);
        cell.AddComponent<BoxCollider>();
        var swiped = cell.AddComponent<DragCounter>();
        var onCell = cam.WorldToScreenPoint(cell.transform.position);
        var cellPoint = new Vector2(onCell.X, onCell.Y);

        var events = EventSystem.Of(rt);
        Assert.Null(events.Raycast(cellPoint).graphic); // the interface leaves that point free
        InputFeed.PointerDown(270, 480);
        InputFeed.PointerDown(cellPoint, pointerId: 1);
        var tweens = TweenManager.Of(rt);
        // Both remainders in x change with each step of i, so neither pointer ever repeats its
        // last position and both keep dragging. The first stays within 18 by 16 units of its
        // press; the second stays at least 20 away from its own in y.
        void Frame(int i)
        {
            InputFeed.PointerMove(270 + (i % 7) * 3, 480 + (i % 5) * 4);
            InputFeed.PointerMove(cellPoint + new Vector2(i % 3, 20 + i % 4), pointerId: 1);
            rt.Step(1 / 60f);
        }
        for (int i = 0; i < 240; i++) Frame(i);

        // These snapshots come before the first counter reading, and the second reading is stored
        // before any assertion, so that only the 120 frames lie between the two.
        int dragsBefore = dragged.Drags, swipesBefore = swiped.Drags, ticksBefore = counter[0];
        float valueBefore = value;
        var positionBefore = objects[0].localPosition;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames really did the work: tweens, routines and drags all moved on.
        Assert.Equal(objects.Count + 1, tweens.ActiveCount); // one tween per object, and the sequence
        Assert.True(events.IsPointerPressed());
        Assert.True(dragged.Drags > dragsBefore);
        Assert.True(swiped.Drags > swipesBefore);
        Assert.True(events.IsPointerPressed(1));
        Assert.True(counter[0] > ticksBefore);
        Assert.NotEqual(valueBefore, value);
        Assert.NotEqual(positionBefore, objects[0].localPosition);
    }
}
