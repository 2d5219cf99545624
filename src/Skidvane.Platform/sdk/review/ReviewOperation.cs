namespace Skidvane.Platform;

/// <summary>How a call to the store's in-app review service ended.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The platform has no store with an in-app review service (the desktop).</summary>
    ServiceUnavailable,

    /// <summary>The store could not prepare a review request.</summary>
    ErrorRequestingFlow,

    /// <summary>The store could not show the review card for a prepared request.</summary>
    ErrorLaunchingFlow,
}

/// <summary>A prepared review request: handed back to the service to show the card, once.</summary>
public sealed class ReviewInfo;

/// <summary>
/// One asynchronous call to the review service. A routine waits on it; once it is done it has either succeeded
/// (a request's prepared <see cref="Result"/>, or a launched card) or ended with an error code.
/// </summary>
public sealed class ReviewOperation : IYieldInstruction
{
    public bool IsDone { get; private set; }
    public ReviewInfo? Result { get; private set; }
    public ReviewErrorCode Error { get; private set; } = ReviewErrorCode.NoError;
    public bool Succeeded => IsDone && Error == ReviewErrorCode.NoError;
    public bool KeepWaiting => !IsDone;

    /// <summary>Ends the call with success; a request passes the review request it prepared.</summary>
    public void Complete(ReviewInfo? result = null)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    public void Fail(ReviewErrorCode error)
    {
        if (IsDone) return;
        if (error == ReviewErrorCode.NoError) throw new ArgumentException("A failed call needs an error code.", nameof(error));
        Error = error;
        IsDone = true;
    }

    /// <summary>A call already ended with an error, for services that know at once.</summary>
    public static ReviewOperation Failed(ReviewErrorCode error)
    {
        var operation = new ReviewOperation();
        operation.Fail(error);
        return operation;
    }
}
