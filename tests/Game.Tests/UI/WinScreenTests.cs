/*
 * Tests the win screen at three levels: the sticker arithmetic on its own, the whole show sequence
 * on a stepped clock, and the colours of the count label. A screen test builds Win, starts it,
 * gives it the gallery before the progress and any reward data, then shows it and advances time
 * far enough for the stage it checks. Results are read from the pictures, the coin display, the
 * buttons and the recorded sounds, where one particle sound stands for one sticker shot. The
 * arithmetic tests need no runtime, and the contrast test reads the colours straight after the
 * build.
 */
using Engine;
using Orvane.Common.UI;
using UIControllers;

namespace Game.Tests.UI;

public class StickerProgressTests
{
    /// <summary>
    /// Needed is end - begin - thisLevel and turns negative once the milestone is passed. For 9, 4,
    /// 10 it is -3: 9 - 3 = 6 stickers go into the current picture and 3 are left over. While the
    /// milestone is open the overflow is negative, so callers must not read it as a count without
    /// checking its sign.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Cases => new()
    {
        // this level, begin, end → needed, stickers into the current picture, overflow
        { 3, 4, 10, 3, 3, -3 },    // still open
        { 0, 4, 10, 6, 0, -6 },    // a level without rings
        { 6, 4, 10, 0, 6, 0 },     // exactly completes the milestone
        { 9, 4, 10, -3, 6, 3 },    // passes it: three go on to the next picture
        { 1, 0, 1, 0, 1, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Milestone_arithmetic(int thisLevel, int begin, int end, int needed, int intoCurrent, int overflow)
    {
        // The result feeds the next two calculations, so a wrong value here also shows up in the
        // split and the overflow.
        int n = StickerProgress.Needed(thisLevel, begin, end);
        Assert.Equal(needed, n);
        Assert.Equal(intoCurrent, StickerProgress.ParticlesIntoCurrent(thisLevel, n));
        Assert.Equal(overflow, StickerProgress.Overflow(n));
        // The cast comes before the division; in integers 4 / 10 would be 0. EndFill is not capped
        // at 1: for 9, 4, 10 it is 13 / 10 = 1.3.
        Assert.Equal((float)begin / end, StickerProgress.StartFill(begin, end), 5);
        Assert.Equal((float)(thisLevel + begin) / end, StickerProgress.EndFill(thisLevel, begin, end), 5);
    }

    /// <summary>
    /// The limit is the level's index, plus one after a reward, but at most count - 1. So index 1
    /// with a reward gives 2, while index 4 of 5 pictures stays at 4.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5, 1)]
    [InlineData(1, true, 5, 2)]
    [InlineData(4, true, 5, 4)]   // the last picture is the limit
    [InlineData(0, false, 1, 0)]
    public void Browsing_stops_at_this_levels_picture_or_one_further_after_a_reward(int index, bool unlocked, int count, int limit) =>
        Assert.Equal(limit, StickerProgress.BrowseLimit(index, unlocked, count));

    /// <summary>
    /// The fraction is cut off, not rounded: 7.6 reads as 7, so a sticker counts only once it has
    /// fully arrived.
    /// </summary>
    [Theory]
    [InlineData(7.6f, 10, "7 / 10")]
    [InlineData(12f, 10, "10 / 10")]  // never past the milestone
    public void The_bar_label_caps_the_count_at_the_milestone(float count, int end, string expected) =>
        Assert.Equal(expected, StickerProgress.Label(count, end));
}

public class WinScreenTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Indices into the gallery start at zero, so index 1 in the tests below means "milestone_2"
    /// and index 4 is the last picture.
    /// </summary>
    private static readonly string[] Pictures = ["milestone_1", "milestone_2", "milestone_3", "milestone_4", "milestone_5"];

    /// <summary>
    /// The feedback service has to be installed before Win is built and used. UIStart and Setup are
    /// called by hand, in this order, before a test supplies any data.
    /// </summary>
    private static (Runtime runtime, Win win, RecordingFeedback feedback) Make()
    {
        var (runtime, feedback) = RecordingFeedback.Install();
        var win = Win.Build(null).GetComponent<Win>()!;
        win.UIStart();
        win.Setup();
        return (runtime, win, feedback);
    }

    /// <summary>
    /// With no stickers the fill stays at 4 / 10 = 0.4 and no particle sound is played. The
    /// neighbours show the gallery rule: pictures before the current one are full, later ones
    /// empty.
    /// </summary>
    [Fact]
    public void A_level_without_rings_fills_nothing_shoots_nothing_and_offers_next_at_once()
    {
        var (runtime, win, feedback) = Make();
        win.SetGallery(Pictures, 1);
        win.SetProgress(0, 4, 10);
        win.DoShow();
        runtime.Advance(0.9f);
        Assert.True(win.NextBtn!.Enable);
        Assert.Equal(1f, win.NextBtn.transform.localScale.X, 2);
        // Waits well beyond the button's appearance, so that a late shot or fill would still be
        // caught.
        runtime.Advance(1.5f);
        Assert.Equal(0.4f, win.Pictures[1].FillAmount, 3);
        Assert.DoesNotContain(C.AudioIds.BlockParticle, feedback.Sounds);
        Assert.Equal(1f, win.Pictures[0].FillAmount);
        Assert.Equal(0f, win.Pictures[2].FillAmount);
    }

    /// <summary>
    /// The end fill is (3 + 4) / 10 = 0.7. The picture's background stays visible because the
    /// milestone is still open.
    /// </summary>
    [Fact]
    public void Stickers_of_an_open_milestone_fill_the_picture_with_one_shot_each()
    {
        var (runtime, win, feedback) = Make();
        win.SetGallery(Pictures, 1);
        win.SetProgress(3, 4, 10);
        win.DoShow();
        runtime.Advance(3f);
        Assert.Equal(0.7f, win.Pictures[1].FillAmount, 3);
        Assert.True(win.Pictures[1].IsBackgroundShown);
        Assert.Equal(3, feedback.Sounds.Count(s => s == C.AudioIds.BlockParticle));
        Assert.True(win.NextBtn!.Enable);
    }

    /// <summary>
    /// Follows the longest path: 6 stickers take picture 2 from 4 to 10, the reward raises the
    /// coins from 500 to 600, and the remaining 3 fill the next picture to 3 / 15. The shots of
    /// both parts add up to 9.
    /// </summary>
    [Fact]
    public void Passing_a_milestone_opens_the_gift_pays_the_coins_and_fills_the_next_picture_with_the_rest()
    {
        var (runtime, win, feedback) = Make();
        win.SetCoin(500);
        win.SetReward(100);
        win.SetGallery(Pictures, 1);
        win.SetProgress(9, 4, 10);      // 6 complete picture 2, 3 go on
        // Gives the begin and end of the following milestone. It must come before DoShow, because
        // the show runs on into that picture by itself.
        win.PrepareNextReward(0, 15);
        win.DoShow();
        // Checked before any time passes: while a reward is due, Next must not be available from
        // the start.
        Assert.False(win.NextBtn!.Enable);

        // Long enough for both fills, the gift, the coins and the change of picture to finish.
        runtime.Advance(8f);

        Assert.Equal(1f, win.Pictures[1].FillAmount, 3);
        Assert.False(win.Pictures[1].IsBackgroundShown);
        Assert.Equal(2, win.CurrentImageIndex);
        Assert.Equal(3f / 15f, win.Pictures[2].FillAmount, 3);
        Assert.Equal(600, win.DisplayedCoin);
        Assert.Equal(9, feedback.Sounds.Count(s => s == C.AudioIds.BlockParticle));
        Assert.True(win.NextBtn.Enable);
    }

    /// <summary>
    /// The edge case where needed is exactly 0: the reward is paid and the screen moves on to the
    /// next picture, but with no overflow that picture stays empty and only 6 shots are heard.
    /// </summary>
    [Fact]
    public void Exactly_reaching_a_milestone_pays_the_reward_and_starts_no_next_fill()
    {
        var (runtime, win, feedback) = Make();
        win.SetCoin(50);
        win.SetReward(20);
        win.SetGallery(Pictures, 0);
        win.SetProgress(6, 4, 10);
        Assert.Equal(0, win.StickerCountNeededToReachReward);
        win.PrepareNextReward(0, 15);
        win.DoShow();
        runtime.Advance(8f);
        Assert.Equal(70, win.DisplayedCoin);
        Assert.Equal(1, win.CurrentImageIndex);
        Assert.Equal(0f, win.Pictures[1].FillAmount, 3);
        Assert.Equal(6, feedback.Sounds.Count(s => s == C.AudioIds.BlockParticle));
    }

    /// <summary>
    /// There is no picture after index 4, so the index stays and the bar fades out.
    /// PrepareFinalReward takes the place of PrepareNextReward, and the coin bar is already visible
    /// before the show begins.
    /// </summary>
    [Fact]
    public void The_last_milestone_fades_the_bar_and_keeps_the_picture()
    {
        var (runtime, win, _) = Make();
        win.SetCoin(0);
        win.SetReward(300);
        win.SetGallery(Pictures, 4);
        win.SetProgress(5, 20, 25);
        win.PrepareFinalReward();
        Assert.Equal(1f, win._coinBarPanel!.alpha);
        win.DoShow();
        runtime.Advance(8f);
        Assert.Equal(4, win.CurrentImageIndex);
        Assert.Equal(0f, win._progressBarCanvasGroup!.alpha, 2);
        Assert.Equal(300, win.DisplayedCoin);
    }

    /// <summary>
    /// ShowFullProgress replaces both SetProgress and DoShow here. Nothing is left to animate into
    /// the pictures, so Next is enabled within 0.3 s.
    /// </summary>
    [Fact]
    public void Every_milestone_passed_before_shows_all_pictures_full_and_hides_the_bar()
    {
        var (runtime, win, _) = Make();
        win.SetGallery(Pictures, 4);
        win.ShowFullProgress();
        runtime.Advance(0.3f);
        Assert.All(win.Pictures, p => Assert.Equal(1f, p.FillAmount));
        Assert.Equal(0f, win._progressBarCanvasGroup!.alpha);
        Assert.True(win.NextBtn!.Enable);
    }

    /// <summary>
    /// One sticker out of 10 leaves the milestone open, so index 2 is the limit although the
    /// gallery has five pictures.
    /// </summary>
    [Fact]
    public void The_arrows_browse_back_freely_but_not_past_this_levels_picture()
    {
        var (runtime, win, _) = Make();
        win.SetGallery(Pictures, 2);
        win.SetProgress(1, 0, 10);
        Assert.False(win.RightBtn!.Enable);
        Assert.True(win.LeftBtn!.Enable);
        Assert.Equal(0.2f, win._rightBtnCanvasGroup!.alpha, 3); // faint: there are more pictures, not reachable yet
        // The switch methods are called directly, past the disabled buttons, so the limits at both
        // ends must hold in the methods themselves.
        win.SwitchImageRight();
        Assert.Equal(2, win.CurrentImageIndex);
        win.SwitchImageLeft();
        win.SwitchImageLeft();
        Assert.Equal(0, win.CurrentImageIndex);
        Assert.False(win.LeftBtn.Enable);
        win.SwitchImageLeft();
        Assert.Equal(0, win.CurrentImageIndex);
        runtime.Advance(0.1f);
    }

    /// <summary>
    /// No frame is stepped after the switch, so both the picture's fill and the label must reach
    /// their end values inside the call: (3 + 4) / 10 = 0.7 and "7 / 10".
    /// </summary>
    [Fact]
    public void Browsing_during_the_fill_completes_the_fill_at_once()
    {
        var (runtime, win, _) = Make();
        win.SetGallery(Pictures, 1);
        win.SetProgress(3, 4, 10);
        win.DoShow();
        runtime.Advance(0.5f); // the fill waits for its delay
        Assert.Equal(0.4f, win.Pictures[1].FillAmount, 3);
        win.SwitchImageLeft();
        Assert.Equal(0.7f, win.Pictures[1].FillAmount, 3);
        Assert.Equal("7 / 10", win._progressBarUI!.Text);
    }

    /// <summary>
    /// Builds the screen under a Canvas and goes through PlayerPress, so the click takes a player's
    /// route and not a direct call to the handler. The first two taps are expected to miss, and the
    /// counter shows that neither raised the event.
    /// </summary>
    [Fact]
    public void Next_raises_its_event_once_the_button_is_enabled()
    {
        var (runtime, _) = RecordingFeedback.Install();
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        var win = Win.Build(canvas.transform).GetComponent<Win>()!;
        win.UIStart();
        win.Setup();
        int next = 0;
        win.OnNext += () => next++;
        win.SetGallery(Pictures, 0);
        win.SetProgress(1, 0, 10);
        var press = new PlayerPress(runtime);
        press.TryTap(win.NextBtn!);                     // not shown yet: the tap finds no button
        Assert.Equal(0, next);
        win.DoShow();
        press.Wait(0.3f);
        press.TryTap(win.NextBtn!);                     // still popping up: not enabled yet
        Assert.Equal(0, next);
        press.Wait(1f);
        press.Tap(win.NextBtn!);
        Assert.Equal(1, next);
    }

    /// <summary>
    /// The low and high marks belong to a picture 1000 units high and are scaled to its real
    /// height. The entry moves evenly between them, so for "milestone_1" half full it sits at (-564
    /// + 345) / 2 = -109.5 before scaling. At full both the entry and the background are hidden.
    /// </summary>
    [Theory]
    [InlineData("milestone_1", -564f, 345f)]
    [InlineData("milestone_3", -608f, 390f)]
    public void The_particle_entry_climbs_the_picture_with_its_fill(string sprite, float low, float high)
    {
        var (_, win, _) = Make();
        win.SetGallery([sprite], 0);
        var picture = win.Pictures[0];
        float scale = ((RectTransform)picture.transform).sizeDelta.Y / 1000f;
        picture.Fill(0f);
        Assert.Equal(low * scale, picture.ParticleEntry!.anchoredPosition.Y, 2);
        picture.Fill(0.5f);
        Assert.Equal((low + high) / 2 * scale, picture.ParticleEntry.anchoredPosition.Y, 2);
        picture.Fill(1f);
        Assert.False(picture.ParticleEntry.gameObject.activeSelf);
        Assert.False(picture.IsBackgroundShown);
    }
}

/// <summary>The sticker count "2 / 5" reads wherever the fill's edge falls: its colour stands out against the fill
/// and the empty track alike.</summary>
public class StickerCountContrastTests
{
    /// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Turns each channel into linear light, then weights green most and blue least. Channels
        // are expected in the range 0 to 1, and alpha is ignored, so a translucent colour is
        // judged as if it were solid.
        static double Lum(Color c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.r) + 0.7152 * Ch(c.g) + 0.0722 * Ch(c.b);
        }
        double la = Lum(a), lb = Lum(b);
        // Taking the larger value on top makes the order of the arguments irrelevant. The added
        // 0.05 keeps black from dividing by zero: white on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_count_stands_out_on_the_fill_and_on_the_track()
    {
        _ = new Runtime();
        var win = Win.Build(null).GetComponent<Win>()!;
        var bar = win._progressBarUI!;
        var text = bar._textMesh!.color;
        var fill = bar._progressFillBar!.GetComponent<RoundedPanel>()!.color;
        // The track is found by its object name, and First throws if no panel is called "Track",
        // so renaming that object breaks this test.
        var track = bar.gameObject.GetComponentsInChildren<RoundedPanel>().First(p => p.gameObject.name == "Track").color;
        // Both contrasts must hold with the same text colour, because the edge of the fill can run
        // behind the count.
        Assert.True(Contrast(text, fill) >= 4.5, $"count on the fill: contrast {Contrast(text, fill):0.0}");
        Assert.True(Contrast(text, track) >= 4.5, $"count on the track: contrast {Contrast(text, track):0.0}");
    }
}
