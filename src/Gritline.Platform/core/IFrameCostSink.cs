namespace Gritline.Platform.Core;

/// <summary>
/// Hears how long each behaviour hook and each module's turn of a frame took, in stopwatch ticks: how the
/// benchmark splits a race tick into its parts. Nested work is reported once, by the innermost timed call.
/// </summary>
internal interface IFrameCostSink
{
    void Hook(Behaviour behaviour, long ticks);
    void Module(EngineModule module, long ticks);
}
