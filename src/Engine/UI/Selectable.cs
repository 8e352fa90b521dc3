namespace Drenchfall.Engine.UI;

/// <summary>
/// Base of what the pointer presses (buttons, toggles). It tints its <see cref="targetGraphic"/>:
/// <see cref="normalColor"/>, <see cref="pressedColor"/> while a press that began on it is held over
/// it, <see cref="disabledColor"/> while not interactable. It takes presses only when enabled,
/// <see cref="interactable"/>, on an active object, and no canvas group above it says otherwise.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    public Color disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    private bool pressed;

    public bool IsPressed => pressed;

    /// <summary>True when a press or click would be taken now.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }

    internal void SetPressed(bool value)
    {
        if (pressed == value) return;
        pressed = value;
        UpdateTint();
    }

    /// <summary>A full press and release over this element.</summary>
    internal abstract void Click();

    internal void UpdateTint()
    {
        if (targetGraphic is null || targetGraphic.IsDestroyed) return;
        targetGraphic.tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;
    }

    protected internal override void Awake()
    {
        if (targetGraphic is null) targetGraphic = SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateTint();

    protected internal override void LateUpdate() => UpdateTint();

    protected internal override void OnDisable()
    {
        pressed = false;
        if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.tint = normalColor;
    }
}

/// <summary>A button: a press released over it, while it is interactable, invokes <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    internal override void Click() => onClick.Invoke();
}

/// <summary>
/// An on/off switch: each click flips <see cref="isOn"/> and invokes <see cref="onValueChanged"/> with the
/// new state; <see cref="graphic"/> (the mark) is shown only while on. Content sets the state as "m_IsOn".
/// </summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool m_IsOn = true;
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set
        {
            if (m_IsOn == value) return;
            m_IsOn = value;
            ShowMark();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without invoking the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        m_IsOn = value;
        ShowMark();
    }

    internal override void Click() => isOn = !isOn;

    private void ShowMark()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.stateAlpha = m_IsOn ? 1f : 0f;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowMark();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        ShowMark();
    }
}
