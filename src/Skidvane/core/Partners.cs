using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// How the game's components find the others they work with in the running scene: through the engine's registry,
/// where the single-instance components register themselves (an interface finds the component that implements
/// it). A partner the game cannot do without is asked for as required: when it is missing, the step that needed it
/// is skipped and one error line per run says which partner the city lacks.
/// </summary>
public static class Partners
{
    /// <summary>The partner, or null without a word: for partners the game does without.</summary>
    public static T? Optional<T>() where T : class => GameEngine.HasCurrent ? GameEngine.Current.Services.Find<T>() : null;

    /// <summary>The partner; when it is missing, null and (once per run and partner) an error line naming who needed it.</summary>
    public static T? Required<T>(Component asker) where T : class
    {
        T? found = Optional<T>();
        if (found is null && GameEngine.HasCurrent)
        {
            MissingPartners missing = GameEngine.Current.Services.GetOrAdd(static () => new MissingPartners());
            if (missing.Reported.Add(typeof(T)))
                Log.Error($"{asker.GetType().Name} on '{asker.Name}' needs a {typeof(T).Name} and the scene has none; what needs it is skipped.");
        }
        return found;
    }

    /// <summary>The partners already reported missing in this run.</summary>
    private sealed class MissingPartners
    {
        public readonly HashSet<Type> Reported = new();
    }
}
