using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

/// <summary>Makes its toggles exclusive: turning one on turns the others off.</summary>
public sealed class UiToggleGroup : Component
{
    readonly List<UiToggle> toggles = new();

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff;

    public IReadOnlyList<UiToggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
            if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        for (int i = 0; i < toggles.Count; i++) toggles[i].SetFromGroup(false);
    }

    internal void Add(UiToggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(UiToggle t) => toggles.Remove(t);

    internal void TurnedOn(UiToggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], on)) toggles[i].SetFromGroup(false);
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx) =>
        AllowSwitchOff = ((UiToggleGroup)source).AllowSwitchOff;
}
