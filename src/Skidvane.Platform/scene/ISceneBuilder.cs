namespace Skidvane.Platform;

/// <summary>
/// Builds one scene's content. <see cref="Build"/> creates the scene's objects step by step; each yielded value
/// is the progress so far (0 to 1) and hands control back to the frame, so a background load stays smooth.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }
    IEnumerable<float> Build();
}
