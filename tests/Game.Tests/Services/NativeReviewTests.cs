/*
 * Checks how NativeReview prepares a review flow, shows it once and reports the outcome, with time
 * advanced through a Runtime instead of waiting. The component is a shared instance, so Dispose
 * destroys it and steps a frame to keep it from reaching the next test. DesktopReviewClient leaves
 * its dialog open until the test finishes it, while FailingClient answers at once with the errors
 * set on it.
 */
using Engine;
using Helpers;

namespace Game.Tests.Services;

public sealed class NativeReviewTests : IDisposable
{
    private readonly Runtime _runtime = new();
    public NativeReviewTests() => Debug.WriteToConsole = false;

    public void Dispose()
    {
        if (NativeReview.Instance is { } r) GameObject.Destroy(r.gameObject);
        _runtime.Step(0.01f);
    }

    private sealed class FailingClient : IReviewClient
    {
        public string PrepareError = "", LaunchError = "";
        /// <summary>
        /// An empty error means success and comes with a ReviewInfo; with an error the info is
        /// null.
        /// </summary>
        public void RequestReviewFlow(Action<ReviewInfo?, string> onDone) => onDone(PrepareError.Length > 0 ? null : new ReviewInfo(), PrepareError);
        public void LaunchReviewFlow(ReviewInfo info, Action<string> onDone) => onDone(LaunchError);
    }

    private void Run(float seconds) => _runtime.Advance(seconds, 0.1f);

    [Fact]
    public void The_flow_is_prepared_after_two_seconds_and_serves_one_prompt_per_run()
    {
        var client = new DesktopReviewClient();
        ReviewDialogRequest? dialog = null;
        client.OnReviewDialogRequested += r => dialog = r;
        var review = NativeReview.GetOrCreateIfAny(client);
        Assert.Same(review, NativeReview.GetOrCreateIfAny());
        Assert.Equal("_NativeReview", review.gameObject.name);

        var outcomes = new List<string>();
        review.Show(() => outcomes.Add("done"), () => outcomes.Add("fail"));
        Assert.Equal(new[] { "fail" }, outcomes); // not prepared yet
        Run(1.5f);
        Assert.False(review.IsPrepared);
        // 1.5 + 1 = 2.5 seconds, which is past the two-second mark.
        Run(1f);
        Assert.True(review.IsPrepared);

        review.Show(() => outcomes.Add("done"), () => outcomes.Add("fail"));
        Assert.NotNull(dialog);
        Run(0.2f);
        Assert.Equal(new[] { "fail" }, outcomes); // the dialog is still open
        dialog!.Finish();
        // The second Finish must change nothing, as only one "done" is expected below.
        dialog.Finish();
        Run(0.2f);
        Assert.Equal(new[] { "fail", "done" }, outcomes);

        review.Show(() => outcomes.Add("done"), () => outcomes.Add("fail"));
        // The prepared flow has been used up, so this call fails at once, without a frame.
        Assert.Equal(new[] { "fail", "done", "fail" }, outcomes);
    }

    [Fact]
    public void Errors_are_logged_with_their_names()
    {
        using var log = new LogCapture();
        var client = new FailingClient { PrepareError = "PLAY_STORE_NOT_FOUND" };
        var review = NativeReview.GetOrCreateIfAny(client);
        Run(2.5f);
        Assert.Equal(1, log.Count("Request player info error: PLAY_STORE_NOT_FOUND"));
        bool failed = false;
        review.Show(null, () => failed = true);
        Assert.True(failed);
    }

    [Fact]
    public void A_failed_launch_logs_and_calls_the_failure()
    {
        using var log = new LogCapture();
        var client = new FailingClient { LaunchError = "INTERNAL_ERROR" };
        var review = NativeReview.GetOrCreateIfAny(client);
        Run(2.5f);
        string outcome = "";
        review.Show(() => outcome = "done", () => outcome = "fail");
        Run(0.2f);
        Assert.Equal("fail", outcome);
        Assert.Equal(1, log.Count("Show Android rating error: INTERNAL_ERROR"));
        // A failed launch uses up the prepared flow just as a successful one does.
        Assert.False(review.IsPrepared);
    }
}
