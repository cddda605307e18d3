using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A hint that stands in for a text while that text is empty (the rewards of a place that pays nothing). The
/// box that frames the text is shown only while there is something in it: an empty box looks unfinished.
/// </summary>
public sealed class ShowWhileEmpty : Behaviour
{
    public UiText? watched;
    /// <summary>The backing of <see cref="watched"/>, hidden with it; optional.</summary>
    public UiImage? box;

    UiText? hint;

    protected override void OnStart() => hint = GetComponent<UiText>();

    protected override void OnLateFrame()
    {
        if (watched == null) return;
        bool empty = watched.Chars.Length == 0;
        if (hint != null && hint.Enabled != empty) hint.Enabled = empty;
        if (box != null && box.Enabled == empty) box.Enabled = !empty;
    }
}
