/*
 * Keeps an on/off flag and mirrors it on the checkmark; a click flips it through IsOn, which
 * notifies listeners on a real change, while SetIsOnWithoutNotify updates both silently.
 */
namespace Blastline.Engine;

/// <summary>A button that flips on and off; the checkmark object shows while it is on.</summary>
public sealed class UiToggle : UiButton
{
    bool isOn;

    public SceneObject? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value, this, "OnValueChanged listener");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    internal override void Clicked()
    {
        // Flipped before the base call, so whatever that runs already reads the new state.
        IsOn = !IsOn;
        base.Clicked();
    }

    /// <summary>
    /// Assigning Checkmark does not touch its visibility, so the starting state is applied here.
    /// </summary>
    protected internal override void OnCreated() => Checkmark?.SetActive(isOn);

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        OnValueChanged = ((UiToggle)original).OnValueChanged.Copy();
    }
}
