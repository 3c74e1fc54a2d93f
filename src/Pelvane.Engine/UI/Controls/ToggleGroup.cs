/*
 * Holds the toggles that register through their group property and, when one reports itself on,
 * turns the others off.
 */
namespace Pelvane.Engine.UI;

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because turning a toggle off runs listeners that may change the group;
        // turning off does not itself call NotifyOn, so this does not recurse.
        foreach (Toggle t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public Toggle? ActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff()
    {
        foreach (Toggle t in _toggles.ToArray()) t.isOn = false;
    }
}
