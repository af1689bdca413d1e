using System.Collections;
using Engine;

namespace Helpers
{
    /// <summary>A prepared review flow.</summary>
    public sealed class ReviewInfo { }

    /// <summary>The platform's in-app review client. Answers may arrive on any thread of the platform's choosing;
    /// the desktop client answers on the calling thread.</summary>
    public interface IReviewClient
    {
        /// <summary>Prepares a flow: the info, or null and the error's name.</summary>
        void RequestReviewFlow(Action<ReviewInfo?, string> onDone);
        /// <summary>Runs the flow; the callback gets "" or the error's name.</summary>
        void LaunchReviewFlow(ReviewInfo info, Action<string> onDone);
    }

    /// <summary>The review dialog in the game; the screen that shows it calls <see cref="Finish"/> when the player is done.</summary>
    public sealed class ReviewDialogRequest
    {
        private Action<string>? _onDone;
        internal ReviewDialogRequest(Action<string> onDone) => _onDone = onDone;
        /// <summary>The dialog ended: "" when it ran, else an error's name.</summary>
        public void Finish(string error = "")
        {
            var d = Interlocked.Exchange(ref _onDone, null);
            d?.Invoke(error);
        }
    }

    /// <summary>The desktop's review flow: preparing always works; launching hands a request to the in-game
    /// dialog (<see cref="OnReviewDialogRequested"/>) and, with nobody to show it, ends at once.</summary>
    public sealed class DesktopReviewClient : IReviewClient
    {
        public event Action<ReviewDialogRequest>? OnReviewDialogRequested;

        public void RequestReviewFlow(Action<ReviewInfo?, string> onDone) => onDone(new ReviewInfo(), "");

        public void LaunchReviewFlow(ReviewInfo info, Action<string> onDone)
        {
            var request = new ReviewDialogRequest(onDone);
            if (OnReviewDialogRequested == null) request.Finish();
            else OnReviewDialogRequested(request);
        }
    }

    /// <summary>Drives the in-app review flow: prepared once per run, two seconds after creation.</summary>
    public sealed class NativeReview : Component
    {
        public const float PREPARE_DELAY_SECONDS = 2f;
        private static NativeReview? _instance;
        private IReviewClient _reviewManager = null!;
        private ReviewInfo? _playReviewInfo;
        private readonly IReviewClient? _client;

        public NativeReview() { }
        public NativeReview(IReviewClient client) => _client = client;

        /// <summary>The helper of the running game (not one left over from an earlier runtime).</summary>
        public static NativeReview? Instance => Managers.CurrentRuntime.Ours(_instance);
        public bool IsPrepared => _playReviewInfo != null;
        public IReviewClient Client => _reviewManager;

        /// <summary>Creates the object "_NativeReview" (kept across scene loads) once, and starts preparing a flow.</summary>
        public static NativeReview GetOrCreateIfAny(IReviewClient? client = null)
        {
            if (Instance != null) return Instance;
            var go = new GameObject("_NativeReview");
            GameObject.DontDestroyOnLoad(go);
            return go.AddComponent(new NativeReview(client ?? new DesktopReviewClient()));
        }

        protected override void Awake()
        {
            _instance = this;
            _reviewManager = _client ?? new DesktopReviewClient();
            StartCoroutine(Prepare());
        }

        protected override void OnDestroy()
        {
            if (_instance == this) _instance = null;
        }

        private IEnumerator Prepare()
        {
            yield return new WaitForSeconds(PREPARE_DELAY_SECONDS);
            _reviewManager.RequestReviewFlow((info, error) => MainThread.Post(() =>
            {
                if (info != null && error.Length == 0) _playReviewInfo = info;
                else Debug.Log("Request player info error: " + error);
            }));
        }

        /// <summary>Launches the prepared flow; without one <paramref name="onFail"/> runs at once.</summary>
        public void Show(Action? onComplete, Action? onFail)
        {
            var info = _playReviewInfo;
            if (info == null) { onFail?.Invoke(); return; }
            _reviewManager.LaunchReviewFlow(info, error => MainThread.Post(() =>
            {
                _playReviewInfo = null;
                if (error.Length > 0)
                {
                    Debug.Log("Show Android rating error: " + error);
                    onFail?.Invoke();
                }
                else onComplete?.Invoke();
            }));
        }
    }
}
