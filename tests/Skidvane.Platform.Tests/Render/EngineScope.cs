using Skidvane.Platform;

namespace Skidvane.Platform.Tests.Render;

/// <summary>A fresh engine for one test, with the shared render settings put back afterwards.</summary>
internal sealed class EngineScope : IDisposable
{
    public GameEngine Engine { get; } = new();

    public void Dispose() => RenderSettings.ResetToDefaults();
}
