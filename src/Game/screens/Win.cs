/*
 * Runs the win screen: a gallery picture fills with the stickers won in the level, a reached
 * milestone pays coins, and Next leads on. The owner calls Setup, SetGallery and SetProgress in
 * that order, then PrepareNextReward or PrepareFinalReward if the milestone is reached, and
 * finally Show. Show starts ShowProcess, which plays the progress tweens, sends the stickers
 * through StickerShot and, on a reached milestone, runs PlayRewardAnim. That animation sets
 * _rewardMovedOn, the signal WaitAndBeginNextReward needs before it fills the following picture
 * with the overflow. StickerProgress holds the arithmetic, and GalleryFillImage draws one picture
 * at a given fill.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;
using Orvane.Common.UI;
using Orvane.Quarrytop.UI;
using UI;
using static Orvane.Common.UI.UIScale;

namespace UIControllers;

/// <summary>
/// The sticker arithmetic of the win screen: how far a picture is filled, how many stickers are still needed for
/// its milestone (zero or less: reached in this level, the negative part overflows into the next picture), and how
/// far the player may browse.
/// </summary>
public static class StickerProgress
{
    /// <summary>
    /// A milestone of zero or less counts as full, which also avoids a division by zero. The cast
    /// keeps the division from being done in integers: 45 of 50 gives 0.9 and not 0.
    /// </summary>
    public static float StartFill(int countBegin, int countEnd) => countEnd <= 0 ? 1f : (float)countBegin / countEnd;
    /// <summary>
    /// The result is not capped. With 45 stickers before, 8 in this level and a milestone of 50 it
    /// is 53 / 50 = 1.06, so users of the value have to cope with more than 1.
    /// </summary>
    public static float EndFill(int countThisLevel, int countBegin, int countEnd) =>
        countEnd <= 0 ? 1f : (float)(countThisLevel + countBegin) / countEnd;

    /// <summary>
    /// With 8 stickers in this level, 45 before and a milestone of 50, this gives 50 - 8 - 45 = -3:
    /// reached, with 3 to spare. ParticlesIntoCurrent then sends 8 - 3 = 5 into this picture, and
    /// Overflow passes on 3.
    /// </summary>
    public static int Needed(int countThisLevel, int countBegin, int countEnd) => countEnd - countThisLevel - countBegin;

    /// <summary>Stickers that fly into the current picture: the overflow goes to the next one.</summary>
    public static int ParticlesIntoCurrent(int countThisLevel, int needed) => countThisLevel + Math.Min(needed, 0);

    /// <summary>Stickers beyond a reached milestone; negative while the milestone is still open.</summary>
    public static int Overflow(int needed) => -needed;

    /// <summary>The last picture the arrows may reach: this level's, or one further after a reward.</summary>
    public static int BrowseLimit(int imageIndexThisLevel, bool unlockedThisLevel, int pictureCount) =>
        Math.Min(imageIndexThisLevel + (unlockedThisLevel ? 1 : 0), pictureCount - 1);

    /// <summary>The bar's label: the count never shows past the milestone.</summary>
    public static string Label(float count, int countEnd) => $"{Math.Min((int)count, countEnd)} / {countEnd}";
}

/// <summary>The win screen: level banner, the sticker gallery filling up, the gift box paying coins, and Next.</summary>
public sealed class Win : FlexibleUIController
{
    /// <summary>
    /// Serves as both the length and the starting delay of the progress tweens, so the bar starts
    /// moving after half a second and is done after one.
    /// </summary>
    public const float PROGRESS_TIME = 0.5f;
    public const float WAIT_TIME = 2f;
    public const float GALLERY_DISTANCE = 20f;
    public const float GALLERY_ANIM_DURATION = 0.3f;
    /// <summary>Where the bar sits under the current picture.</summary>
    public const float PROGRESS_BAR_OFFSET = 470f;

    public event Action? OnNext, OnLeft, OnRight;
    public XButton? NextBtn, LeftBtn, RightBtn;

    public CanvasGroup? _canvasGroup, _amazingCanvasGroup, _levelCompleteCanvasGroup, _progressBarCanvasGroup;
    public ProgressBarUI? _progressBarUI;
    public StickerShot? _progressParticle;
    public Image? _giftBox, _giftBoxOpened, _glow;
    public RectTransform? _coinPile, _coinReward;
    public Text? _coinRewardText;
    public Text? _coinBarText;
    /// <summary>The line under the bar that tells what the stickers are for.</summary>
    public Text? _hint;
    public const string HINT_COLLECT = "Collect stickers to finish the picture!", HINT_COMPLETE = "Every picture is complete!";
    public CanvasGroup? _coinBarPanel;
    public RectTransform? _galleryGrid;
    public Vector2 _cellSize = new(600, 750);
    /// <summary>
    /// Gap between two pictures. With the cell width of 600 it makes a step of 640, used both to
    /// place the pictures and to slide the grid, so the two must stay in agreement.
    /// </summary>
    public float _spacing = GALLERY_DISTANCE * 2;
    /// <summary>
    /// Makes one picture under the given parent. Build supplies it; without it, or without a grid,
    /// SetGallery falls back to bare picture components.
    /// </summary>
    public Func<Transform, GalleryFillImage>? _galleryFillImgTemplate;
    /// <summary>
    /// The picture in view, which changes as the player browses. _imageIndexThisLevel keeps the
    /// picture this level's stickers belong to, and the browse limit is counted from that one.
    /// </summary>
    private int _currentImageIndex = -1;
    private int _imageIndexThisLevel = -1;
    /// <summary>
    /// Set by the reward animation when it has slid on to the next picture; WaitAndBeginNextReward
    /// holds back until then.
    /// </summary>
    private bool _rewardMovedOn;
    private readonly List<GalleryFillImage> _galleryFillImages = new();
    public CanvasGroup? _leftBtnCanvasGroup, _rightBtnCanvasGroup;

    private int _currencyReward;
    private bool _hasUnlockedRewardThisLevel;
    /// <summary>
    /// Marks a reward with no picture after it. PlayRewardAnim then fades out the bar and stops
    /// early instead of sliding on.
    /// </summary>
    private bool _isRewardFinal;
    private Tween? _progressPercentTween, _progressCountTween;
    private int _stickerCountThisLevel;
    /// <summary>
    /// Starts at 1, meaning still open, so a show without a SetProgress call does not set off the
    /// reward.
    /// </summary>
    private int _stickerCountNeededToReachReward = 1;
    private bool _isGiftBoxShaking;
    private float _giftBoxShakeSpeed, _giftBoxShakeStrength;
    /// <summary>
    /// The amount shown on the coin bar. The reward is added to it when the flying coins land, not
    /// when the reward is set.
    /// </summary>
    private int _displayedCoin;

    public int CurrentImageIndex => _currentImageIndex;
    public int StickerCountNeededToReachReward => _stickerCountNeededToReachReward;
    public int DisplayedCoin => _displayedCoin;
    public int CurrencyReward => _currencyReward;
    public bool HasUnlockedRewardThisLevel => _hasUnlockedRewardThisLevel;
    public IReadOnlyList<GalleryFillImage> Pictures => _galleryFillImages;

    /// <summary>
    /// Puts the screen back to its hidden starting state. It clears the reward flags, so it has to
    /// run before PrepareNextReward or PrepareFinalReward, and it hides the coin bar that those two
    /// show again.
    /// </summary>
    public void Setup()
    {
        if (_canvasGroup != null) _canvasGroup.alpha = 0f;
        if (_amazingCanvasGroup != null) { _amazingCanvasGroup.alpha = 0f; _amazingCanvasGroup.transform.localScale = new Vector3(0.6f, 0.6f, 1f); }
        // Next starts at zero size and disabled; PopNextButton undoes both. The back key also
        // depends on this Enable flag.
        if (NextBtn != null) { NextBtn.transform.localScale = Vector3.Zero; NextBtn.Enable = false; }
        if (_levelCompleteCanvasGroup != null)
        {
            _levelCompleteCanvasGroup.alpha = 0f;
            _levelCompleteCanvasGroup.blocksRaycasts = false;
            _levelCompleteCanvasGroup.interactable = false;
        }
        // The tween is killed before the scale is reset, because a bump still running would write
        // its own scale over the reset.
        if (_coinBarText != null) { Tween.Kill(_coinBarText.transform); _coinBarText.transform.localScale = Vector3.One; }
        if (_coinReward != null) Tween.Kill(_coinReward);
        _progressParticle?.Stop();
        _giftBox?.gameObject.SetActive(true);
        _giftBoxOpened?.gameObject.SetActive(false);
        _coinPile?.gameObject.SetActive(false);
        _coinReward?.gameObject.SetActive(false);
        ShowGlow(false, true);
        _hasUnlockedRewardThisLevel = false;
        _isRewardFinal = false;
        _rewardMovedOn = false;
        if (_coinBarPanel != null) _coinBarPanel.alpha = 0f;
    }

    public void SetLevelButton(int levelId) { if (NextBtn != null) NextBtn.Text = "LEVEL " + levelId; }

    /// <summary>
    /// Remembers the amount as well as showing it, since the reward is later added to the
    /// remembered number. 1250 is shown as 1,250 whatever the device's culture.
    /// </summary>
    public void SetCoin(int coin)
    {
        _displayedCoin = coin;
        if (_coinBarText != null) _coinBarText.text = coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void SetReward(int currencyRewardThisLevel)
    {
        _currencyReward = currencyRewardThisLevel;
        if (_coinRewardText != null) _coinRewardText.text = "+" + currencyRewardThisLevel;
    }

    // ---- gallery ---------------------------------------------------------------------------------------------

    public void SetGallery(IReadOnlyList<string> spriteIds, int imgIndexThisLevel)
    {
        foreach (var old in _galleryFillImages) GameObject.Destroy(old.gameObject);
        _galleryFillImages.Clear();
        // Both indexes are set before the pictures are made, since the final SwitchImage call
        // reads them. With the current index already equal to the target, that call places the
        // grid and sets the arrows without a slide.
        _currentImageIndex = _imageIndexThisLevel = imgIndexThisLevel;
        for (int i = 0; i < spriteIds.Count; i++)
        {
            var picture = _galleryFillImgTemplate != null && _galleryGrid != null
                ? _galleryFillImgTemplate(_galleryGrid)
                : new GameObject("Picture").AddComponent<GalleryFillImage>();
            if (picture.transform is RectTransform rt)
            {
                // Pictures stand side by side at multiples of the step: 0, 640, 1280 and so on
                // with the default sizes.
                rt.anchoredPosition = new Vector2(i * (_cellSize.X + _spacing), 0);
                rt.localScale = Vector3.One;
            }
            picture.SetSprite(spriteIds[i]);
            // Earlier pictures are complete and later ones empty. This level's picture is left
            // alone here and gets its fill from SetProgress.
            if (i < imgIndexThisLevel) picture.Fill(1f);
            else if (i > imgIndexThisLevel) picture.Fill(0f);
            _galleryFillImages.Add(picture);
        }
        AttachProgressBar(_currentImageIndex);
        SwitchImage(_currentImageIndex);
    }

    private void AttachProgressBar(int index)
    {
        // An index outside the gallery leaves the bar where it is, which covers the step past the
        // last picture.
        if (_progressBarUI == null || index < 0 || index >= _galleryFillImages.Count) return;
        var bar = _progressBarUI.transform;
        // The bar becomes a child of the picture so that it slides along with it. Passing false
        // keeps its local values instead of its place on screen, and the next line sets the offset
        // under the new picture.
        bar.SetParent(_galleryFillImages[index].transform, false);
        if (bar is RectTransform rt) rt.anchoredPosition = new Vector2(0, -PROGRESS_BAR_OFFSET);
    }

    public void SwitchImageLeft() => SwitchImage(_currentImageIndex - 1);
    public void SwitchImageRight() => SwitchImage(_currentImageIndex + 1);

    /// <summary>
    /// Moves the gallery to a picture if the browse limit allows it. The arrows, SetGallery and the
    /// reward animation all come through here, so the limit holds for each of them.
    /// </summary>
    public void SwitchImage(int imgIndex)
    {
        // Finishes running progress first, so the picture being left does not stay half filled.
        // This happens before the range test, so a refused move finishes the progress too.
        _progressPercentTween?.Complete();
        _progressCountTween?.Complete();
        int count = _galleryFillImages.Count;
        // With this level's picture at index 2 of 5, the limit is 2, or 3 once a reward is
        // unlocked. At the last index, 4, it stays 4.
        int limit = StickerProgress.BrowseLimit(_imageIndexThisLevel, _hasUnlockedRewardThisLevel, count);
        if (imgIndex < 0 || imgIndex > limit || imgIndex >= count) return;
        float step = _cellSize.X + _spacing;
        if (_galleryGrid != null)
        {
            // Stops a slide in progress and snaps the grid to the picture that counts as current,
            // so quick presses start each slide from a settled place. For index 2 that is -1280
            // with the default step.
            Tween.Kill(_galleryGrid);
            _galleryGrid.anchoredPosition = new Vector2(-_currentImageIndex * step, _galleryGrid.anchoredPosition.Y);
        }
        EnableLeftButton(imgIndex > 0, imgIndex > 0);
        // The right arrow works up to the limit but is shown up to the last picture, so a dimmed
        // arrow tells the player that more pictures follow.
        EnableRightButton(imgIndex < limit, imgIndex < count - 1);
        if (imgIndex == _currentImageIndex) return;
        if (_galleryGrid != null) TweenHelpers.AnchoredX(_galleryGrid, -imgIndex * step, GALLERY_ANIM_DURATION).SetEase(Ease.OutQuad);
        _currentImageIndex = imgIndex;
    }

    public void EnableLeftButton(bool shouldEnable, bool shouldShow) => EnableArrow(LeftBtn, _leftBtnCanvasGroup, shouldEnable, shouldShow);
    public void EnableRightButton(bool shouldEnable, bool shouldShow) => EnableArrow(RightBtn, _rightBtnCanvasGroup, shouldEnable, shouldShow);

    private static void EnableArrow(XButton? button, CanvasGroup? group, bool shouldEnable, bool shouldShow)
    {
        if (button != null) button.Enable = shouldEnable;
        if (group == null) return;
        // Gives three looks: 1 when the arrow works, 0.2 when it is shown but blocked, and 0 when
        // it is hidden.
        float alpha = shouldEnable ? 1f : 0f;
        if (shouldShow) alpha = MathF.Max(alpha, 0.2f);
        group.alpha = alpha;
    }

    // ---- progress --------------------------------------------------------------------------------------------

    public void SetProgress(int countThisLevel, int countBegin, int countEnd)
    {
        _stickerCountThisLevel = countThisLevel;
        // Kept so that the tweens can be built again from the same numbers when the show starts.
        _progressArgs = (countThisLevel, countBegin, countEnd);
        BuildProgressTweens();
        float start = StickerProgress.StartFill(countBegin, countEnd);
        Current?.Fill(start);
        if (_progressBarUI != null)
        {
            _progressBarUI.FillAmount = start;
            _progressBarUI.Text = $"{countBegin} / {countEnd}";
        }
        // Decides the course of the show: zero or less makes ShowProcess pay the reward, and the
        // negative part is what WaitAndBeginNextReward carries over.
        _stickerCountNeededToReachReward = StickerProgress.Needed(countThisLevel, countBegin, countEnd);
    }

    private (int thisLevel, int begin, int end)? _progressArgs;

    // Both progress tweens wait paused for the show sequence; building them again restarts them with their delay.
    private void BuildProgressTweens()
    {
        // The old pair is killed first, or two pairs would write to the same bar and label.
        _progressPercentTween?.Kill();
        _progressCountTween?.Kill();
        if (_progressArgs is not { } a) return;
        float start = StickerProgress.StartFill(a.begin, a.end);
        float end = StickerProgress.EndFill(a.thisLevel, a.begin, a.end);
        // Holds on to the picture that is current now, so the tween keeps filling that one even if
        // the player browses away.
        var picture = Current;
        _progressPercentTween = Tween.Value(start, end, PROGRESS_TIME, v =>
        {
            if (_progressBarUI != null) _progressBarUI.FillAmount = v;
            picture?.Fill(v);
        }).SetDelay(PROGRESS_TIME).SetEase(Ease.InOutSine);
        _progressPercentTween.Pause();
        // Counts past the milestone, for example from 45 to 53, while Label caps what is shown at
        // 50 / 50.
        _progressCountTween = Tween.Value(a.begin, a.thisLevel + a.begin, PROGRESS_TIME, v =>
        {
            if (_progressBarUI != null) _progressBarUI.Text = StickerProgress.Label(v, a.end);
        }).SetDelay(PROGRESS_TIME).SetEase(Ease.InOutSine);
        _progressCountTween.Pause();
    }

    /// <summary>
    /// Null while the gallery is empty or the index lies outside it; callers then skip the picture
    /// and go on with the bar.
    /// </summary>
    private GalleryFillImage? Current =>
        _currentImageIndex >= 0 && _currentImageIndex < _galleryFillImages.Count ? _galleryFillImages[_currentImageIndex] : null;

    /// <summary>
    /// Unlocks browsing to the next picture and starts the coroutine that will fill it. SetProgress
    /// must have run for this level before, because the coroutine takes the overflow from the
    /// needed count.
    /// </summary>
    public void PrepareNextReward(int nextCountBegin, int nextCountEnd)
    {
        _hasUnlockedRewardThisLevel = true;
        if (_coinBarPanel != null) _coinBarPanel.alpha = 1f;
        StartCoroutine(WaitAndBeginNextReward(nextCountBegin, nextCountEnd));
    }

    /// <summary>
    /// Pays a reward as PrepareNextReward does, but starts no follow-up, since there is no further
    /// picture to fill.
    /// </summary>
    public void PrepareFinalReward()
    {
        _hasUnlockedRewardThisLevel = true;
        _isRewardFinal = true;
        if (_coinBarPanel != null) _coinBarPanel.alpha = 1f;
    }

    public void ShowFullProgress()
    {
        if (_progressBarCanvasGroup != null) _progressBarCanvasGroup.alpha = 0f;
        if (_hint != null) _hint.text = HINT_COMPLETE;
        _giftBox?.gameObject.SetActive(false); // no milestone is left for it to pay
        // Covers this level's picture as well, which SetGallery leaves without a fill of its own.
        foreach (var p in _galleryFillImages) p.Fill(1f);
        PopNextButton();
    }

    private void PopNextButton()
    {
        if (NextBtn == null) return;
        var button = NextBtn;
        // The button is enabled when it has finished growing, so neither a tap nor the back key
        // can go on before that.
        button.transform.TweenScale(Flat(1f), 0.2f).SetEase(Ease.OutBack).OnComplete(() => button.Enable = true);
    }

    // ---- showing ---------------------------------------------------------------------------------------------

    public override void Show()
    {
        onShowStarted?.Invoke();
        if (_canvasGroup == null) { StartCoroutine(ShowProcess()); onShowFinished?.Invoke(); return; }
        _canvasGroup.TweenFade(1f, 0.35f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            StartCoroutine(ShowProcess());
            onShowFinished?.Invoke();
        });
    }

    public override void Hide()
    {
        onHideStarted?.Invoke();
        if (_canvasGroup == null) { onHideFinished?.Invoke(); return; }
        _canvasGroup.TweenFade(0f, 0.35f).SetEase(Ease.OutSine).OnComplete(() => onHideFinished?.Invoke());
    }

    /// <summary>
    /// Fades alone: unlike Show, it raises no events and does not start the sticker sequence.
    /// </summary>
    public override void FadeIn() => _canvasGroup?.TweenFade(1f, 0.35f).SetEase(Ease.OutSine);
    public override void FadeOut() => _canvasGroup?.TweenFade(0f, 0.35f).SetEase(Ease.OutSine);

    /// <summary>
    /// The main sequence. An open milestone gets Next at once and ends after the stickers; a
    /// reached one keeps Next back until the coins have been paid.
    /// </summary>
    private IEnumerator ShowProcess()
    {
        yield return null;
        if (_amazingCanvasGroup != null) _amazingCanvasGroup.alpha = 0f;
        if (_levelCompleteCanvasGroup != null) _levelCompleteCanvasGroup.alpha = 0f;
        RestartProgressTweens();
        _levelCompleteCanvasGroup?.TweenFade(1f, 0.2f);
        bool reached = _stickerCountNeededToReachReward <= 0;
        if (reached) _isGiftBoxShaking = true;
        else PopNextButton();
        // Sends only what this picture can still take: 8 stickers with a needed count of -3 give 5
        // here, and the other 3 go to the next picture.
        int shots = StickerProgress.ParticlesIntoCurrent(_stickerCountThisLevel, _stickerCountNeededToReachReward);
        _progressParticle?.Play();
        // Waits until the last sticker has been sent, not until it has landed.
        yield return ShootParticleProcess(shots);
        if (!reached)
        {
            yield return new WaitForSeconds(WAIT_TIME);
            yield break;
        }
        while (_progressBarUI != null && _progressBarUI.FillAmount <= 0.9999f) yield return null;
        // Comes after the bar has filled up, so the box does not open on a partly filled bar. The
        // box's resting place is passed on as the starting point for the coins.
        PlayRewardAnim(_giftBox != null ? _giftBox.transform.localPosition : Vector3.Zero);
        yield return new WaitForSeconds(WAIT_TIME);
    }

    private void RestartProgressTweens()
    {
        // Built anew and not just played, because a SwitchImage call may have finished the earlier
        // pair. The fill then runs again from its starting value.
        BuildProgressTweens();
        _progressPercentTween?.Play();
        _progressCountTween?.Play();
    }

    /// <summary>
    /// Sends the stickers one after another and gives each a bump of the picture, a sound and a
    /// light vibration. A count of zero or less, or a missing shooter, ends it at once.
    /// </summary>
    private IEnumerator ShootParticleProcess(int count)
    {
        if (count <= 0 || _progressParticle == null) yield break;
        // The feedback comes at 60 percent of the flight: 0.36 seconds with the default lifetime
        // of 0.6.
        float soundDelay = _progressParticle.StartLifetime * 0.6f;
        // Spreads the shots over about half a second whatever their number: 5 stickers leave 0.1
        // seconds apart, 50 leave 0.01 apart.
        float interval = 0.5f / count;
        var picture = Current;
        for (int i = 0; i < count; i++)
        {
            _progressParticle.Emit(picture?.ParticleEntry);
            if (picture != null)
            {
                var seq = Tween.Sequence().SetTarget(picture.transform);
                // The bump starts half a second after launch and ends at 0.6, the moment the
                // sticker arrives at the default lifetime. A change of that lifetime has to be
                // matched here.
                seq.Insert(0.5f, picture.transform.TweenScale(Flat(1.05f), 0.05f));
                seq.Insert(0.55f, picture.transform.TweenScale(Flat(1f), 0.05f));
            }
            // Sound and vibration run in a sequence of their own, so their delay does not slow the
            // launching of the next sticker.
            Tween.Sequence().AppendInterval(soundDelay).AppendCallback(() =>
            {
                GameUIFeedback.Current.PlaySound(C.AudioIds.BlockParticle, 1f);
                GameUIFeedback.Current.LightImpact();
            });
            yield return new WaitForSeconds(interval);
        }
    }

    /// <summary>
    /// Queues the whole reward as one sequence: picture bump, glow, gift box opening, coins, Next,
    /// then the slide to the following picture. Appended steps run in order and joined ones run
    /// beside the step before them.
    /// </summary>
    private void PlayRewardAnim(Vector3 giftBoxPos)
    {
        var picture = Current;
        var seq = Tween.Sequence().SetTarget(this);
        if (picture != null)
        {
            seq.Append(picture.transform.TweenScale(Flat(1.05f), 0.1f));
            seq.Append(picture.transform.TweenScale(Flat(1f), 0.1f));
        }
        seq.AppendCallback(() =>
        {
            // The glow lies behind the gallery (the mask would clip it inside the picture) and shines up there.
            if (_glow == null) return;
            _glow.transform.localScale = Flat(0.5f);
            ShowGlow(true, false);
        });
        seq.AppendInterval(0.7f);
        if (_giftBox != null)
        {
            seq.Append(_giftBox.transform.TweenScale(Flat(0.5f), 0.15f));
            seq.Append(_giftBox.transform.TweenScale(Flat(1.2f), 0.15f));
        }
        seq.AppendCallback(() =>
        {
            // Swaps closed for open at the same scale of 1.2, so the change does not jump. The
            // colour is reset because FadeOutGiftBox leaves the opened box transparent.
            if (_giftBoxOpened != null) { _giftBoxOpened.gameObject.SetActive(true); _giftBoxOpened.transform.localScale = Flat(1.2f); _giftBoxOpened.color = Color.white; }
            if (_giftBox != null) { _giftBox.transform.localScale = Vector3.One; _giftBox.gameObject.SetActive(false); }
            if (_coinPile != null) { _coinPile.gameObject.SetActive(true); _coinPile.localScale = Vector3.Zero; _coinPile.localPosition = giftBoxPos; }
            // Ends the shaking; Update then lets the swing die down instead of cutting it off.
            _isGiftBoxShaking = false;
        });
        if (_giftBoxOpened != null) seq.Append(_giftBoxOpened.transform.TweenScale(Flat(1f), 0.2f).SetEase(Ease.InBack));
        if (_coinPile != null)
        {
            seq.Join(_coinPile.TweenLocalMove(giftBoxPos + new Vector3(0, 90, 0), 0.3f).SetEase(Ease.Linear));
            seq.Join(_coinPile.TweenScale(Flat(1f), 0.3f).SetEase(Ease.OutBack));
        }
        seq.AppendCallback(() =>
        {
            if (_coinReward == null) return;
            _coinReward.gameObject.SetActive(true);
            _coinReward.localPosition = giftBoxPos + new Vector3(0, 180, 0);
            // The coins are added to the shown amount when the flight ends, so the number changes
            // as they reach the bar.
            MoveCoin(0.7f, 0f, () => SetCoin(_displayedCoin + _currencyReward));
        });
        // As long as the coin flight of 0.7 seconds, so Next pops up when the coins arrive.
        seq.AppendInterval(0.7f);
        seq.AppendCallback(PopNextButton);
        // The final reward ends here: box and bar fade out and nothing slides on, so
        // _rewardMovedOn stays false.
        if (_isRewardFinal)
        {
            seq.AppendCallback(FadeOutGiftBox);
            if (_progressBarCanvasGroup != null) seq.Join(_progressBarCanvasGroup.TweenFade(0f, 0.2f));
            return;
        }
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            // on to the picture after this level's, wherever the player has browsed meanwhile
            SwitchImage(_imageIndexThisLevel + 1);
            // Set after the slide has been ordered, so the waiting coroutine finds the next
            // picture as the current one when it calls SetProgress.
            _rewardMovedOn = true;
            AttachProgressBar(_imageIndexThisLevel + 1);
            ShowGlow(false, false); // the glow belongs to the finished picture, which slides away
        });
        seq.AppendInterval(0.3f);
        seq.AppendCallback(FadeOutGiftBox);
        seq.AppendInterval(0.4f);
        seq.AppendCallback(() =>
        {
            if (_giftBox == null) return;
            _giftBox.gameObject.SetActive(true);
            // The closed box returns from transparent, ready to stand for the next milestone.
            _giftBox.Alpha = 0f;
            _giftBox.TweenFade(1f, 0.4f);
        });
    }

    private void FadeOutGiftBox()
    {
        _coinPile?.TweenScale(Flat(0f), 0.2f).SetEase(Ease.InBack);
        _giftBoxOpened?.TweenFade(0f, 0.4f).SetEase(Ease.InBack);
    }

    private IEnumerator WaitAndBeginNextReward(int nextCountBegin, int nextCountEnd)
    {
        int overflow = StickerProgress.Overflow(_stickerCountNeededToReachReward);
        // A negative overflow means the milestone is still open, so there is nothing to carry
        // over. Zero goes on, and the next picture is shown at its starting count.
        if (overflow < 0) { yield return null; yield break; }
        while (_progressBarUI != null && _progressBarUI.FillAmount <= 0.9999f) yield return null;
        // Until the reward animation has moved on to the next picture; browsing there with the arrows is not the
        // same moment, and filling the next picture then would reset the bar the reveal still waits on.
        while (!_rewardMovedOn) yield return null;
        yield return new WaitForSeconds(0.2f);
        // Starts the second round with the 3 spare stickers, say, as the level's count. It
        // replaces the needed count and the stored numbers of the first round, so it must not run
        // while ShowProcess still uses them.
        SetProgress(overflow, nextCountBegin, nextCountEnd);
        _progressPercentTween?.Play();
        _progressCountTween?.Play();
        // With no overflow this ends at once, and just the bar and label of the next picture have
        // changed.
        yield return ShootParticleProcess(overflow);
        yield return null;
    }

    /// <summary>Flies the coin reward in an arc to the coin bar, then bumps the bar.</summary>
    public void MoveCoin(float duration, float delay, Action? onFinished)
    {
        // Without coins or a bar the callback still runs, so the reward is credited though nothing
        // flies.
        if (_coinReward == null || _coinBarText == null) { onFinished?.Invoke(); return; }
        var coin = _coinReward;
        var target = _coinBarText.transform.parent ?? _coinBarText.transform;
        Vector3 from = coin.position, to = target.position;
        // The middle point of the curve is moved sideways by a fifth of the distance. From (0, 0)
        // to (100, 0) it lies at (50, -20), which bends the path into an arc.
        var mid = (from + to) / 2 + new Vector3(-(to.Y - from.Y), to.X - from.X, 0) * -0.2f;
        Tween.Kill(coin);
        coin.localScale = Vector3.Zero;
        coin.TweenScale(Flat(1f), 0.4f).SetDelay(delay * 0.5f).SetEase(Ease.OutBack);
        // Shrinks the coins to nothing over the second half of the flight, so they vanish into the
        // bar.
        coin.TweenScale(Flat(0f), duration * 0.5f).SetDelay(duration * 0.5f + delay).SetEase(Ease.InCubic);
        Tween.Value(0f, 1f, duration, t =>
        {
            float u = 1 - t;
            // A quadratic curve: t = 0 gives the start, t = 1 the end, and mid pulls the path
            // between them without being touched.
            coin.position = u * u * from + 2 * u * t * mid + t * t * to;
        }).SetDelay(delay).SetTarget(coin).OnComplete(() =>
        {
            TweenHelpers.PunchScale(_coinBarText.transform, 0.1f, 0.5f);
            onFinished?.Invoke();
        });
    }

    private void ShowGlow(bool shouldShow, bool isImmediate)
    {
        if (_glow == null) return;
        // The glow has two tweens with different targets, scale on the transform and fade on the
        // image, so both have to be killed before new values are set.
        Tween.Kill(_glow.transform);
        Tween.Kill(_glow);
        // Showing runs from 0.7 to 1 and hiding from 1 to 0; scale and opacity share these
        // numbers.
        float start = shouldShow ? 0.7f : 1f, target = shouldShow ? 1f : 0f;
        if (isImmediate)
        {
            _glow.transform.localScale = Flat(target);
            _glow.Alpha = target;
            return;
        }
        _glow.transform.localScale = Flat(start);
        _glow.Alpha = start;
        _glow.transform.TweenScale(Flat(target), 0.2f).SetEase(Ease.OutBack);
        _glow.TweenFade(target, 0.1f);
    }

    protected override void Update()
    {
        if (_glow != null) _glow.transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * MathF.PI / 180f * Time.deltaTime);
        if (_isGiftBoxShaking) _giftBoxShakeSpeed = _giftBoxShakeStrength = 10f;
        else
        {
            // Lets speed and strength fall from 10 to 0 in 0.2 seconds, so the box settles instead
            // of stopping dead. The lower bound keeps them from turning negative.
            _giftBoxShakeSpeed = MathF.Max(0f, _giftBoxShakeSpeed - 50f * Time.deltaTime);
            _giftBoxShakeStrength = MathF.Max(0f, _giftBoxShakeStrength - 50f * Time.deltaTime);
        }
        // The strength is the largest swing in degrees, turned into radians here: 10 lets the box
        // rock up to 10 degrees to either side.
        float angle = MathF.Sin(_giftBoxShakeSpeed * Time.time) * _giftBoxShakeStrength * MathF.PI / 180f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (_giftBox != null) _giftBox.transform.localRotation = rot;
        // The opened box gets the same rotation as the closed one, so the swap shows no jump in
        // angle.
        if (_giftBoxOpened != null) _giftBoxOpened.transform.localRotation = rot;
    }

    protected override void OnUIStart()
    {
        if (NextBtn != null) NextBtn.OnClicked += _ => OnNext?.Invoke();
        // The gallery moves before the event is raised, so a listener already sees the new current
        // index.
        if (LeftBtn != null) LeftBtn.OnClicked += b => { PunchArrow(b); SwitchImageLeft(); OnLeft?.Invoke(); };
        if (RightBtn != null) RightBtn.OnClicked += b => { PunchArrow(b); SwitchImageRight(); OnRight?.Invoke(); };
    }

    /// <summary>The back key goes on to the next level once the Next button can be pressed.</summary>
    protected override void OnBack()
    {
        if (NextBtn is { Enable: true }) OnNext?.Invoke();
    }

    private static void PunchArrow(XButton b)
    {
        // Kills a punch still running, so quick taps do not pile up; the new sequence ends at a
        // scale of 1 wherever the old one stopped.
        Tween.Kill(b.transform);
        var seq = Tween.Sequence().SetTarget(b.transform);
        seq.Append(b.transform.TweenScale(Flat(0.8f), 0.1f));
        seq.Append(b.transform.TweenScale(Flat(1f), 0.1f));
    }

    protected override void OnUIRemoved()
    {
        NextBtn?.RemoveAllListeners();
        LeftBtn?.RemoveAllListeners();
        RightBtn?.RemoveAllListeners();
    }

    // ---- template --------------------------------------------------------------------------------------------

    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot("Win", parent);
        UiKit.Backdrop(root.transform);
        // Created first and filled in as the parts are made, then attached to the root at the end,
        // when its references are in place.
        var win = new Win { _canvasGroup = root.GetComponent<CanvasGroup>() };

        var banner = UiKit.Node("LevelComplete", root.transform, new Vector2(1000, 360), new Vector2(0, 730));
        win._levelCompleteCanvasGroup = banner.gameObject.AddComponent<CanvasGroup>();
        UiKit.Picture(banner, "Banner", "Sprites/Banner_LevelComplete", new Vector2(1000, 360));
        var amazing = UiKit.Node("Amazing", root.transform, new Vector2(760, 220), new Vector2(0, 560));
        win._amazingCanvasGroup = amazing.gameObject.AddComponent<CanvasGroup>();
        UiKit.Picture(amazing, "Praise", "Sprites/Praise_Amazing", new Vector2(760, 220));

        var coinBar = UiKit.Panel(root.transform, "CoinBar", new Vector2(320, 104), new Vector2(-200, -90), Palette.HudBar, 52, anchor: new Vector2(1, 1));
        win._coinBarPanel = coinBar.gameObject.AddComponent<CanvasGroup>();
        UiKit.Picture(coinBar.transform, "Coin", "Sprites/Coin", new Vector2(92, 92), new Vector2(-108, 0));
        win._coinBarText = UiKit.Label(coinBar.transform, "CoinText", "0", 58, Palette.White, new Vector2(200, 90), new Vector2(36, 2));
        win._coinBarText.outlineColor = Palette.VioletDark;
        win._coinBarText.outlineWidth = 3;

        // The glow turns behind the gallery; the gallery shows one picture at a time through its mask, and the
        // fill bar travels with the current picture under it.
        const float pictureY = 190f;
        win._glow = UiKit.Picture(root.transform, "Glow", "Sprites/Glow", new Vector2(1000, 1000), new Vector2(0, pictureY));
        win._glow.color = Color.FromHex("#FFE27A");
        // The window is 630 wide, so it shows the 600 wide picture with its frame of 12 on each
        // side. The next picture's frame starts 640 - 312 = 328 from the centre, beyond the
        // window's edge at 315.
        var viewport = UiKit.Node("Gallery", root.transform, new Vector2(win._cellSize.X + 30, 1140), new Vector2(0, 40));
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        viewport.gameObject.AddComponent<UIGraphicsRaycastEmpty>().raycastTarget = false;
        // The window itself sits at y 40, so 40 is taken off here to bring the pictures level with
        // the glow and the arrows.
        var grid = UiKit.Node("Grid", viewport, win._cellSize, new Vector2(0, pictureY - 40));
        win._galleryGrid = grid;
        var cell = win._cellSize;
        // The cell size is captured at this point, so a later change of _cellSize alters the
        // spacing but not the size of new pictures.
        win._galleryFillImgTemplate = p => GalleryFillImage.Build(p, cell);

        // the count reads over the gold fill and the light track alike: dark ink on both
        var barRoot = ProgressBarUI.Build(root.transform, "ProgressBar", new Vector2(500, 76), Vector2.Zero, Palette.Gold, Palette.PanelInset, Palette.Ink);
        // Starts out under the root; SetGallery moves it under the current picture.
        win._progressBarUI = barRoot;
        win._progressBarCanvasGroup = barRoot.gameObject.AddComponent<CanvasGroup>();
        win._hint = UiKit.Label(root.transform, "Hint", HINT_COLLECT, 44, Palette.White, new Vector2(900, 70),
            new Vector2(0, pictureY - PROGRESS_BAR_OFFSET - 110), title: false);
        var giftPos = new Vector2(345, pictureY - PROGRESS_BAR_OFFSET + 16);
        win._giftBox = UiKit.Picture(root.transform, "GiftBox", "Sprites/GiftBox", new Vector2(180, 180), giftPos);
        // Stands at the same place as the closed box, since the reward animation swaps one for the
        // other.
        win._giftBoxOpened = UiKit.Picture(root.transform, "GiftBoxOpened", "Sprites/GiftBox_Open", new Vector2(180, 180), giftPos);
        win._coinPile = UiKit.Picture(root.transform, "CoinPile", "Sprites/CoinPile", new Vector2(200, 146), giftPos).rectTransform;
        var reward = UiKit.Node("CoinReward", root.transform, new Vector2(220, 110), giftPos + new Vector2(0, 180));
        UiKit.Picture(reward, "Coin", "Sprites/Coin", new Vector2(100, 100), new Vector2(-56, 0));
        win._coinRewardText = UiKit.Label(reward, "Amount", "+0", 60, Palette.Gold, new Vector2(150, 90), new Vector2(46, 0));
        win._coinRewardText.outlineColor = Palette.VioletDark;
        win._coinRewardText.outlineWidth = 4;
        win._coinReward = reward;

        // At 462 from the centre the arrows lie outside the gallery window, so its mask does not
        // cut them.
        var left = UiKit.IconButton(root.transform, "LeftBtn", null, "<", 120, new Vector2(-462, pictureY), Palette.Violet, Palette.VioletDark);
        var right = UiKit.IconButton(root.transform, "RightBtn", null, ">", 120, new Vector2(462, pictureY), Palette.Violet, Palette.VioletDark);
        win._leftBtnCanvasGroup = left.GetComponent<CanvasGroup>();
        win._rightBtnCanvasGroup = right.GetComponent<CanvasGroup>();
        win.LeftBtn = left;
        win.RightBtn = right;
        win.NextBtn = UiKit.Button(root.transform, "NextBtn", "LEVEL 2", new Vector2(620, 170), new Vector2(0, -780), Palette.Green, Palette.GreenDark, 72);
        win.NextBtn.AddComponent<KeepAboveBanner>();

        // Marks where the stickers start their flight, near the bottom of the screen.
        var shot = UiKit.Node("StickerShot", root.transform, new Vector2(10, 10), new Vector2(0, -700));
        win._progressParticle = shot.gameObject.AddComponent<StickerShot>();
        root.AddComponent(win);
        return root;
    }
}

/// <summary>One gallery picture: a grey version until it is complete, the coloured one rising by its fill.</summary>
public sealed class GalleryFillImage : Component
{
    public static readonly IReadOnlyDictionary<string, (float min, float max)> PARTICLE_POS_Y = new Dictionary<string, (float, float)>
    {
        ["milestone_1"] = (-564, 345),
        ["milestone_2"] = (-569, 350),
        ["milestone_3"] = (-608, 390),
        ["milestone_4"] = (-580, 352),
        ["milestone_5"] = (-562, 340),
    };

    /// <summary>The particle heights above are given for a picture 1000 units high.</summary>
    private const float PARTICLE_SPACE_HEIGHT = 1000f;

    public Image? _fillImageBG, _fillImage, _rayMask, _particleMask;
    public RectTransform? _particleRect, _ray;
    public float _minParticleY, _maxParticleY;

    /// <summary>
    /// The point the stickers fly to. Fill raises it with the picture's level, so later shots aim
    /// higher.
    /// </summary>
    public RectTransform? ParticleEntry => _particleRect;
    public float FillAmount => _fillImage?.fillAmount ?? 0f;
    public bool IsBackgroundShown => _fillImageBG != null && _fillImageBG.gameObject.activeSelf;

    public void SetSprite(string spriteId)
    {
        if (_fillImage != null) _fillImage.sprite = "Sprites/" + spriteId;
        if (_rayMask != null) _rayMask.sprite = "Sprites/" + spriteId;
        if (_fillImageBG != null) _fillImageBG.sprite = "Sprites/" + spriteId + "_bg";
        if (_particleMask != null) _particleMask.sprite = "Sprites/" + spriteId + "_reversed";
        if (PARTICLE_POS_Y.TryGetValue(spriteId, out var range))
        {
            // Scales the range to the real height, so the picture needs its size before this call.
            // A cell 750 high gives 0.75, and milestone_1 runs from -423 to 258.75. An id missing
            // from the table keeps the range set before.
            float scale = transform is RectTransform rt ? rt.sizeDelta.Y / PARTICLE_SPACE_HEIGHT : 1f;
            (_minParticleY, _maxParticleY) = (range.min * scale, range.max * scale);
        }
    }

    /// <summary>
    /// Brings the coloured image, the grey backdrop, the sticker target and the glowing edge to one
    /// fill amount, so they stay in step.
    /// </summary>
    public void Fill(float amount)
    {
        if (_fillImage != null) _fillImage.fillAmount = amount;
        // The small tolerance lets a fill that ends a hair under 1 count as complete, which hides
        // the backdrop, the target and the edge glow.
        bool open = amount <= 0.9999f;
        _fillImageBG?.gameObject.SetActive(open);
        float y = Mathf.Lerp(_minParticleY, _maxParticleY, amount);
        if (_particleRect != null)
        {
            _particleRect.anchoredPosition = new Vector2(_particleRect.anchoredPosition.X, y);
            _particleRect.gameObject.SetActive(open);
        }
        if (_ray != null)
        {
            // A soft glow on the edge the fill reveals (the picture fills from its bottom up).
            float h = transform is RectTransform rt ? rt.sizeDelta.Y : 0f;
            // The picture is centred on its origin, so the edge runs from minus to plus half its
            // height: a fill of 0.25 at 750 high gives -187.5. The clamp keeps an overflowing fill
            // from pushing the glow out of the picture.
            _ray.anchoredPosition = new Vector2(_ray.anchoredPosition.X, (Math.Clamp(amount, 0f, 1f) - 0.5f) * h);
            _ray.gameObject.SetActive(open);
        }
    }

    public static GalleryFillImage Build(Transform parent, Vector2 cell)
    {
        var root = UiKit.Node("Picture", parent, cell);
        var frame = UiKit.Panel(root, "Frame", cell + new Vector2(24, 24), Vector2.Zero, Palette.Panel, 40);
        frame.raycastTarget = false;
        var bg = UiKit.Picture(root, "FillBG", null, cell);
        // Made after the grey backdrop so that it is drawn on top and covers it as the fill rises.
        var fill = UiKit.Picture(root, "Fill", null, cell);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = 0;
        var rayMask = UiKit.Picture(root, "RayMask", null, cell);
        rayMask.gameObject.SetActive(false);
        var particleMask = UiKit.Picture(root, "ParticleMask", null, cell);
        particleMask.gameObject.SetActive(false);
        var ray = UiKit.Picture(root, "Ray", "Sprites/Ray", new Vector2(cell.X, 70));
        var entry = UiKit.Node("ParticleEntry", root, new Vector2(10, 10));
        return root.gameObject.AddComponent(new GalleryFillImage
        {
            _fillImageBG = bg, _fillImage = fill, _rayMask = rayMask, _particleMask = particleMask,
            _particleRect = entry, _ray = ray.rectTransform,
        });
    }
}

/// <summary>The stickers that fly up into the picture: one small ring per sticker from the bottom of the screen.</summary>
public sealed class StickerShot : Component
{
    /// <summary>
    /// Flight time in seconds. ShootParticleProcess also derives its sound delay from it.
    /// </summary>
    public float StartLifetime = 0.6f;
    private bool _playing;

    public void Play() => _playing = true;
    public void Stop() => _playing = false;

    /// <summary>
    /// Launches one sticker that removes itself on arrival. Nothing happens before Play, after Stop
    /// or without a target; Stop leaves stickers already in flight alone.
    /// </summary>
    public void Emit(RectTransform? target)
    {
        if (!_playing || target == null) return;
        // Hangs the sticker beside the shooter and not under it, so it does not depend on the
        // shooter's own transform.
        var sticker = UiKit.Picture(transform.parent ?? transform, "Sticker", "Sprites/Element_Ring", new Vector2(90, 90));
        var rt = sticker.rectTransform;
        rt.position = transform.position;
        // The target's position is read once at launch, so a sticker keeps its aim even if the
        // fill raises the entry point during the flight.
        Vector3 to = target.position, from = rt.position;
        // Moves the curve's middle point sideways, which lets stickers with the same start and end
        // take different paths.
        var mid = (from + to) / 2 + new Vector3((Dromlet.Miscellaneous.Utils.OffBoardUnit() - 0.5f) * 500f, 0, 0);
        Tween.Value(0f, 1f, StartLifetime, t =>
        {
            float u = 1 - t;
            rt.position = u * u * from + 2 * u * t * mid + t * t * to;
            // Shrinks the sticker from full to half size on the way, as if it flew off into the
            // picture.
            rt.localScale = Flat(1f - 0.5f * t);
        }).SetEase(Ease.InQuad).SetTarget(rt).OnComplete(() => GameObject.Destroy(sticker.gameObject));
    }
}
