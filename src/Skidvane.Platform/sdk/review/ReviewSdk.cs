namespace Skidvane.Platform;

/// <summary>
/// The in-app review service of the current engine: the desktop form (there is no store here) unless the host or a
/// test installed another.
/// </summary>
public static class ReviewSdk
{
    /// <summary>A review manager of the current engine's service, as the store's library hands one out.</summary>
    public static IReviewManager CreateManager() =>
        GameEngine.Current.Services.Find<IReviewManager>() ?? GameEngine.Current.Services.GetOrAdd<IReviewManager>(static () => new DesktopReviewManager());

    /// <summary>Makes <paramref name="manager"/> the current engine's review service; install it before the game asks for one.</summary>
    public static void Use(IReviewManager manager) => GameEngine.Current.Services.Set(manager);
}
