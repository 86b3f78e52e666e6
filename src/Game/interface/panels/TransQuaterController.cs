/*
 * Chooses what a recipe-book row shows for one recipe and passes it to the row's two slots. Init
 * comes first, because it stores the panel and creates the slots; without them Display leaves the
 * row as it was. Display compares ids reduced by OriginalIdOrSelf, but passes the recipe's own ids
 * to the slots. In make mode both slots hold ingredients; in use mode ShowProduct picks the second
 * slot, falling back to ShowEventualResult when neither side yields a product. Clear hands the
 * previews back through the same panel.
 */
using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// One row of the recipe book: a recipe around the book's subject with two slots and two signs. In use mode
/// it reads "subject + first slot → second slot", in make mode "first slot + second slot" (making the subject).
/// </summary>
public sealed class TransQuaterController : Component
{
    public TransElementController? elementPrefab;
    public Transform? elementRoot;
    public Image? leftImage;
    public Image? rightImage;
    public Sprite?[] rightArrows = Array.Empty<Sprite?>();
    public Sprite?[] plusSigns = Array.Empty<Sprite?>();
    private TransElementController? m_sourceElement;
    private TransElementController? m_resultElement;
    private TransitionPreviewController? m_parent;

    public TransElementController? sourceElement => m_sourceElement;
    public TransElementController? resultElement => m_resultElement;

    /// <summary>Remembers the panel and makes the two slots (first slot first); their taps open the tapped object.</summary>
    public void Init(TransitionPreviewController panel)
    {
        m_parent = panel;
        if (elementPrefab == null) return;
        var root = elementRoot ?? transform;
        m_sourceElement = Instantiate(elementPrefab!, root, false);
        m_resultElement = Instantiate(elementPrefab!, root, false);
        m_sourceElement.clickedEvent.AddListener(OnElementClicked);
        m_resultElement.clickedEvent.AddListener(OnElementClicked);
    }

    /// <summary>
    /// Opens the object in make mode even when tapped in a use-mode row. Slots showing only text,
    /// such as "Time", have no preview and raise no event.
    /// </summary>
    private void OnElementClicked(int objectId)
    {
        if (m_parent == null) return;
        m_parent!.Display(objectId, EPickedLocation.Ingredient);
        m_parent.PlayClick();
    }

    /// <summary>Shows recipe t for the subject with the raw id srcObjId, picked as loc.</summary>
    public void Display(TransitionData t, int srcObjId, EPickedLocation loc)
    {
        var panel = m_parent;
        var om = ObjectManager.singleton;
        if (panel == null || om == null || m_sourceElement == null || m_resultElement == null) return;
        // Reduced ids let a variant count as its original, so an object that only changes variant
        // compares as unchanged below.
        int A = om.OriginalIdOrSelf(t.oriActor), T = om.OriginalIdOrSelf(t.oriTarget);
        int NA = om.OriginalIdOrSelf(t.newActor), NT = om.OriginalIdOrSelf(t.newTarget);
        if (loc == EPickedLocation.Ingredient)
        {
            SetSign(leftImage, null);
            SetSign(rightImage, plusSigns);
            // Actor first, except when time acts and leaves no actor (A = -1, NA = 0): that row
            // reads "target + Time".
            if (NA != 0 || A != -1)
            {
                m_sourceElement.Display(t.oriActor, true, panel, false);
                m_resultElement.Display(t.oriTarget, false, panel, false);
            }
            else
            {
                m_sourceElement.Display(t.oriTarget, false, panel, false);
                m_resultElement.Display(t.oriActor, true, panel, false);
            }
            return;
        }

        SetSign(leftImage, plusSigns);
        SetSign(rightImage, rightArrows);
        var subject = om.OriginalIdOrSelf(srcObjId);
        if (A == subject)
        {
            // Eating has target -1, which a slot would label "Bare ground"; passing 0 as a target
            // gives "Mouth" instead. It needs a food as actor and nothing left on the ground.
            var mouth = T == -1 && NT == 0 && om.GetPrototypeRawData(A) is { foodValue: > 0 };
            m_sourceElement.Display(mouth ? 0 : t.oriTarget, false, panel, false);
        }
        else m_sourceElement.Display(t.oriActor, true, panel, false);
        ShowProduct(t, A, T, NA, NT, om, panel);
    }

    // Which product the row shows for a use of the subject: the one that changed, else the eventual leftover.
    private void ShowProduct(TransitionData t, int A, int T, int NA, int NT, ObjectManager om, TransitionPreviewController panel)
    {
        var result = m_resultElement!;
        // A product id without a template can't be previewed, so the other side's product is
        // shown.
        if (t.newActor > 0 && !HasTemplate(om, NA)) { result.Display(t.newTarget, false, panel, false); return; }
        if (t.newTarget > 0 && !HasTemplate(om, NT)) { result.Display(t.newActor, true, panel, false); return; }
        // An emptied target (NT <= 0) counts as unchanged too, since it gives nothing to show.
        var unchanged = T == NT || NT <= 0;
        if (NA <= 0 || A == NA || unchanged)
        {
            if (!unchanged) result.Display(t.newTarget, false, panel, false);
            else if (A == NA || NA <= 0)
            {
                // Neither side changed, but the target remains, so it is shown as the result.
                if (NT > 0) result.Display(t.newTarget, false, panel, false);
                else ShowEventualResult(t, A, NA, om, panel);
            }
            else result.Display(t.newActor, true, panel, false);
            return;
        }
        // Here both sides changed into real objects, and depth decides unless the actor was a bare
        // hand.
        if (A != 0)
        {
            var tm = TransitionManager.singleton;
            int Depth(int id) => tm != null ? tm!.GetObjectDepth(id) : TransitionManager.kUnreachable;
            // The actor's product wins if deeper than the actor: depths 1 to 4 show newActor. Next
            // the target gets the same test, then the deeper product wins, ties going to
            // newTarget. Without a TransitionManager all depths are equal, so newTarget shows.
            if (Depth(A) < Depth(NA)) result.Display(t.newActor, true, panel, false);
            else if (Depth(T) < Depth(NT)) result.Display(t.newTarget, false, panel, false);
            else if (Depth(NT) < Depth(NA)) result.Display(t.newActor, true, panel, false);
            else result.Display(t.newTarget, false, panel, false);
            return;
        }
        // A bare hand gained something, so that is the product.
        result.Display(t.newActor, true, panel, false);
    }

    // A food eaten bite by bite: what its last bite leaves, marked "(Eventually)"; else "Nothing".
    private void ShowEventualResult(TransitionData t, int A, int NA, ObjectManager om, TransitionPreviewController panel)
    {
        var result = m_resultElement!;
        var def = A > 0 ? om.GetPrototypeRawData(A) : null;
        // The ordinary bite leaves the same food (A == NA), so the result comes from the recipe of
        // its last-use id on target -1.
        if (def != null && t.oriTarget == -1 && def.foodValue > 0 && def.numUses > 1 && A == NA
            && TransitionManager.singleton?.GetTransFromSource(om.GetLastUseDummyId(A), -1) is { } last)
        {
            if (last.newActor > 0) { result.Display(last.newActor, true, panel, true); return; }
            if (last.newTarget > 0) { result.Display(last.newTarget, false, panel, true); return; }
        }
        result.DisplayNothing();
    }

    private static bool HasTemplate(ObjectManager om, int authoredId) => om.GetPrototypeRawData(authoredId) != null;

    private static void SetSign(Image? image, Sprite?[]? sprites)
    {
        if (image == null) return;
        // No sprites means no sign: make mode hides the left one this way.
        if (sprites == null || sprites.Length == 0) { image.gameObject.SetActive(false); return; }
        image.sprite = sprites[Random.Shared.Next(sprites.Length)];
        image.gameObject.SetActive(true);
    }

    /// <summary>
    /// Call before showing another recipe, because a slot's Display replaces its preview without
    /// releasing the old one.
    /// </summary>
    public void Clear()
    {
        m_sourceElement?.Clear(m_parent);
        m_resultElement?.Clear(m_parent);
    }
}
