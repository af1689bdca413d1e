/*
 * Gives screens common entry points for showing, hiding, fading and changing their draw order,
 * split into small interfaces so a caller can depend on just the one it needs. The Do methods
 * forward to virtual Show, Hide, FadeOut and FadeIn, which are empty here, so visible effects come
 * from overrides. Callbacks are only stored by this class; it does not invoke them itself. Layer
 * changes act on the canvas found in Awake.
 */
using Engine;
using Orvane.Common.UI;

namespace Orvane.Common
{
    public interface ILayerHandler
    {
        void ChangeLayer(string layer, int sortingOrder);
        void ChangeSortingOrder(int sortingOrder);
    }

    /// <summary>
    /// The callbacks are read-only through the interface; assigning them takes a reference to the
    /// class, which adds the setters.
    /// </summary>
    public interface IShowHandler
    {
        Action? onShowStarted { get; }
        Action? onShowFinished { get; }
        void DoShow();
    }

    public interface IHideHandler
    {
        Action? onHideStarted { get; }
        Action? onHideFinished { get; }
        void DoHide();
    }

    public interface IFadeHandler
    {
        Action? onFadeOutStarted { get; }
        Action? onFadeOutFinished { get; }
        Action? onFadeInStarted { get; }
        Action? onFadeInFinished { get; }
        void DoFadeOut();
        void DoFadeIn();
    }
}

namespace Orvane.Quarrytop.UI
{
    using Orvane.Common;

    /// <summary>A screen with show / hide / fade entry points and callbacks; screens with an entrance override Show.</summary>
    public class FlexibleUIController : UIController, ILayerHandler, IShowHandler, IHideHandler, IFadeHandler
    {
        /// <summary>
        /// Null until Awake has run, and afterwards too if the object has no Canvas; layer changes
        /// then return without effect.
        /// </summary>
        protected Canvas? _canvas;
        private Action? _onShowStarted, _onShowFinished, _onHideStarted, _onHideFinished;
        private Action? _onFadeOutStarted, _onFadeOutFinished, _onFadeInStarted, _onFadeInFinished;

        /// <summary>
        /// An override has to call this one, or the canvas stays unset.
        /// </summary>
        protected override void Awake() => _canvas = GetComponent<Canvas>();

        /// <summary>
        /// A negative order moves the canvas to the layer but keeps its order: with order 5,
        /// passing -1 leaves 5, while 0 is applied.
        /// </summary>
        public virtual void ChangeLayer(string layer, int sortingOrder)
        {
            if (_canvas == null) return;
            _canvas.overrideSorting = true;
            _canvas.sortingLayerName = layer;
            if (sortingOrder >= 0) _canvas.sortingOrder = sortingOrder;
        }

        /// <summary>
        /// A negative order still turns on the canvas's own sorting, though the number stays as it
        /// was.
        /// </summary>
        public virtual void ChangeSortingOrder(int sortingOrder)
        {
            if (_canvas == null) return;
            _canvas.overrideSorting = true;
            if (sortingOrder >= 0) _canvas.sortingOrder = sortingOrder;
        }

        /// <summary>
        /// One slot, not an event: plain assignment replaces the earlier callback, and null clears
        /// it.
        /// </summary>
        public virtual Action? onShowStarted { get => _onShowStarted; set => _onShowStarted = value; }
        public virtual Action? onShowFinished { get => _onShowFinished; set => _onShowFinished = value; }
        /// <summary>
        /// Goes through the virtual method, so overriding Show serves both direct callers and those
        /// holding the interface.
        /// </summary>
        public virtual void DoShow() => Show();
        public virtual Action? onHideStarted { get => _onHideStarted; set => _onHideStarted = value; }
        public virtual Action? onHideFinished { get => _onHideFinished; set => _onHideFinished = value; }
        public virtual void DoHide() => Hide();
        public virtual Action? onFadeOutStarted { get => _onFadeOutStarted; set => _onFadeOutStarted = value; }
        public virtual Action? onFadeOutFinished { get => _onFadeOutFinished; set => _onFadeOutFinished = value; }
        public virtual Action? onFadeInStarted { get => _onFadeInStarted; set => _onFadeInStarted = value; }
        public virtual Action? onFadeInFinished { get => _onFadeInFinished; set => _onFadeInFinished = value; }
        public virtual void DoFadeOut() => FadeOut();
        public virtual void DoFadeIn() => FadeIn();

        public virtual void Show() { }
        public virtual void Hide() { }
        public virtual void FadeOut() { }
        public virtual void FadeIn() { }
    }
}
