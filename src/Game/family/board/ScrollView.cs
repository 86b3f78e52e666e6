using Engine;
using Engine.UI;

namespace Game.family;

/// <summary>Tells when a drag on its scroll view ends; the family board loads more posts then.</summary>
public sealed class ScrollView : Component
{
    public ScrollRect? scrollRect;
    /// <summary>Raised whenever a drag on the view ends.</summary>
    public readonly EngineEvent OnEndDragEvent = new();

    protected override void Start()
    {
        scrollRect ??= gameObject.GetComponent<ScrollRect>();
        scrollRect?.onEndDrag.AddListener(OnEndDragEvent.Invoke);
    }
}
