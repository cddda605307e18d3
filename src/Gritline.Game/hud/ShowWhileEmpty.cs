using Gritline.Platform;

namespace Gritline.Game;

/// <summary>A hint that stands in for a text while that text is empty (the rewards box of a place that pays nothing).</summary>
public sealed class ShowWhileEmpty : Behaviour
{
    public UiText? watched;

    UiText? hint;

    protected override void OnStart() => hint = GetComponent<UiText>();

    protected override void OnLateFrame()
    {
        if (hint == null || watched == null) return;
        bool show = watched.Chars.Length == 0;
        if (hint.Enabled != show) hint.Enabled = show;
    }
}
