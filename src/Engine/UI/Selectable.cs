namespace Engine.UI;

public enum ESelectionState { Normal, Highlighted, Pressed, Disabled }

public enum ETransition { None = 0, ColorTint = 1, SpriteSwap = 2 }

/// <summary>Tints of a widget's looks, multiplied with its target graphic's colour.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>
    /// The tint of a disabled widget's own texts (its label): the tint of its graphic alone leaves a bright
    /// label on a slightly darker ground, which reads as a control that still works.
    /// </summary>
    public Color disabledLabelColor = new(1, 1, 1, 0.4f);
}

/// <summary>Sprites of a widget's looks for sprite swapping; a missing one keeps the image's own sprite.</summary>
[Serializable]
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// The base of widgets the user presses: interactable (and the canvas groups above allowing it), and its
/// looks for normal, highlighted (pointer over it), pressed and disabled, shown on its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? targetGraphic;
    public ETransition transition = ETransition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    [SerializeField] private bool m_interactable = true;
    private bool m_pointerInside;
    private bool m_pointerDown;

    public bool interactable
    {
        get => m_interactable;
        set { m_interactable = value; ApplyLook(); }
    }

    /// <summary>Interactable and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => m_interactable && UISystem.GroupsAllowInteraction(gameObject);

    public ESelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return ESelectionState.Disabled;
            if (m_pointerDown) return ESelectionState.Pressed;
            return m_pointerInside ? ESelectionState.Highlighted : ESelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        this.Rect();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        m_pointerDown = false;
        m_pointerInside = false;
        ApplyLook();
    }

    // Looks follow the state each frame, since canvas groups above may change without telling.
    protected internal override void LateUpdate() => ApplyLook();

    private bool? m_labelsDimmed;

    internal void ApplyLook()
    {
        var g = targetGraphic;
        if (g is null || !EngineObject.IsAlive(g)) return;
        var state = currentSelectionState;
        DimLabels(g, state == ESelectionState.Disabled && transition != ETransition.None);
        g.m_tint = transition == ETransition.ColorTint
            ? state switch
            {
                ESelectionState.Highlighted => colors.highlightedColor,
                ESelectionState.Pressed => colors.pressedColor,
                ESelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            }
            : Color.white;
        if (g is Image img)
            img.m_swapSprite = transition != ETransition.SpriteSwap ? null : state switch
            {
                ESelectionState.Highlighted => spriteState.highlightedSprite,
                ESelectionState.Pressed => spriteState.pressedSprite,
                ESelectionState.Disabled => spriteState.disabledSprite,
                _ => null,
            };
    }

    // Only when the state changes between usable and not: the texts are looked up then.
    private void DimLabels(Graphic target, bool dim)
    {
        if (m_labelsDimmed == dim) return;
        m_labelsDimmed = dim;
        foreach (var t in GetComponentsInChildren<Text>(true))
            if (t != target && t.GetComponentInParent<Selectable>() == this) t.m_tint = dim ? colors.disabledLabelColor : Color.white;
    }

    public virtual void OnPointerDown(PointerEventData e) { m_pointerDown = true; ApplyLook(); }
    public virtual void OnPointerUp(PointerEventData e) { m_pointerDown = false; ApplyLook(); }
    public virtual void OnPointerEnter(PointerEventData e) { m_pointerInside = true; ApplyLook(); }
    public virtual void OnPointerExit(PointerEventData e) { m_pointerInside = false; ApplyLook(); }
}

/// <summary>A pressable element that raises <see cref="onClick"/> when pressed and released over it while usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly EngineEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
