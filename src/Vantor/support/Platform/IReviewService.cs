namespace Vantor;

/// <summary>One step of the in-app review, done later or at once; an error when it failed.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    /// <summary>What the request hands on to the launch.</summary>
    public object? Info { get; private set; }

    public void Complete(object? info = null)
    {
        Info = info;
        IsDone = true;
    }

    public void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }

    public static ReviewOperation Done(object? info = null)
    {
        var op = new ReviewOperation();
        op.Complete(info);
        return op;
    }

    public static ReviewOperation Failed(string error)
    {
        var op = new ReviewOperation();
        op.Fail(error);
        return op;
    }
}

/// <summary>The platform's in-app review: ask for a review flow, then launch it.</summary>
public interface IReviewService
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(object? reviewInfo);
}

/// <summary>The desktop grants the request but cannot show a review, so the store page opens instead.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public ReviewOperation RequestReviewFlow() => ReviewOperation.Done();

    public ReviewOperation LaunchReviewFlow(object? reviewInfo) => ReviewOperation.Failed("no in-app review on the desktop");
}
