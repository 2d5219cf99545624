namespace Skidvane.Platform.Tests.Render;

/// <summary>A fresh engine for one test, disposed after it.</summary>
internal sealed class EngineScope : IDisposable
{
    public GameEngine Engine { get; } = new();

    public void Dispose() => Engine.Dispose();
}
