namespace Gritline.Platform.Desktop;

/// <summary>Everything uploaded to the GPU, released together when the window closes.</summary>
internal sealed class GpuResources : IDisposable
{
    readonly List<IDisposable> owned = new();

    public void Track(IDisposable resource) => owned.Add(resource);

    public void Dispose()
    {
        foreach (var r in owned) r.Dispose();
        owned.Clear();
    }
}
