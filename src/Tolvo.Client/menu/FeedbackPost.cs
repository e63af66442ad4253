using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// One feedback form post in flight. It owns its request: <see cref="Release"/> cancels it when it
/// is still running and disposes what it holds once the request has ended, however it ends.
/// </summary>
internal sealed class FeedbackPost
{
    public const string FIELD = "entry.805434406";

    private readonly CancellationTokenSource cancel = new();
    private readonly HttpContent form;
    private int released;

    private FeedbackPost(HttpClient http, Uri address, string text)
    {
        form = new FormUrlEncodedContent([new KeyValuePair<string, string>(FIELD, text)]);
        Request = http.PostAsync(address, form, cancel.Token);
    }

    public Task<HttpResponseMessage> Request { get; }

    public bool IsDone => Request.IsCompleted;

    /// <summary>The address to post to: the endpoint followed by "formResponse"; null when the endpoint is not usable.</summary>
    public static Uri? Address(string endpoint)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            return null;
        }

        var withSlash = endpoint.EndsWith('/') ? endpoint : endpoint + "/";
        return Uri.TryCreate(withSlash + "formResponse", UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            ? address
            : null;
    }

    public static FeedbackPost Start(HttpClient http, Uri address, string text) => new(http, address, text);

    /// <summary>A line for the log about how the post ended.</summary>
    public string Outcome()
    {
        if (Request.IsCompletedSuccessfully)
        {
            return "Feedback posted: " + (int)Request.Result.StatusCode;
        }

        return Request.IsCanceled ? "Feedback post cancelled" : "Feedback post failed: " + Request.Exception?.GetBaseException().Message;
    }

    public void Release()
    {
        if (Interlocked.Exchange(ref released, 1) == 1)
        {
            return;
        }

        if (!Request.IsCompleted)
        {
            cancel.Cancel();
        }

        Request.ContinueWith(
            (request, state) =>
            {
                var post = (FeedbackPost)state!;
                if (request.IsCompletedSuccessfully)
                {
                    request.Result.Dispose();
                }

                _ = request.Exception;
                post.form.Dispose();
                post.cancel.Dispose();
            },
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Logs the outcome; the menu shows its notice whatever it was.</summary>
    public void LogOutcome() => Debug.Log(Outcome());
}
