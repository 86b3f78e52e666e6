/*
 * Applies the server's records to the player, one Execute overload per record type, and mostly
 * stores values and raises the matching event. The status record is the widest: it sets age, speed
 * and destination, then position, action, facing, clothing and at last the hold, and later steps
 * read fields that earlier ones set. SetDying drives the looks of sickness and snowball, which
 * change only when the reason does. StartActionAnim sets up a short bump that Update plays out
 * through UpdateActionMotion.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.core;

namespace Game.world;

// The effects of the player records other than walking, holding and clothing; dying looks; the action bump.
public partial class PlayerController
{
    public const int kSnowballSplatId = 2406;
    public const string kSnowballSplatName = "Snowball_Splat_Face";
    public const string kYellowHeadPath = "ObjectSprites/Extra/yellow_head";
    public const string kYellowBodyPath = "ObjectSprites/Extra/yellow_body";
    private const int kSnowballEmotion = 8;

    public void Execute(PlayerStatusUpdate change)
    {
        // An inverse rate of 0 gives no rate: the age stays where it is.
        m_ageRate = change.invAgeRate > 0 ? 1f / change.invAgeRate : 0f;
        // Age does not run backwards: if the local clock has reached 20.4 and the record says
        // 20.3, 20.4 stays.
        m_currAge = MathF.Max(m_currAge, change.age);
        ApplyAge();
        heat = change.heat;
        m_servDest = new Vector2Int(change.destX, change.destY) - anchor;
        m_lastSpeed = change.lastSpeed;
        m_heldYum = change.heldYum;
        showPremiumLook = change.showPremiumLook;
        m_banishmentSeverity = change.banishmentSeverity;
        // Needs m_servDest from above, and uses isMoving, which compares the path's end with it.
        ApplyStatusPosition(change);
        m_actTarGrid = new Vector2Int(change.actionTargetX, change.actionTargetY) - anchor;
        if (change.justAte) StartActionAnim(m_actTarGrid, EAnimType.eating);
        else
        {
            if (change.actionAttempt) StartActionAnim(m_actTarGrid, EAnimType.doing);
            SetVisualFlip(change);
        }
        ApplyClothing(change.clothings);
        // Comes last because drops and pick-ups use m_actTarGrid, and a dropped object records the
        // facing that was set just before.
        HandleHoldingChange(change);
    }

    private void ApplyClothing(List<ContainedInfo?> clothings)
    {
        if (m_clothingController == null) return;
        var changed = false;
        for (var slot = 0; slot < ClothingController.maxNumPieces; slot++)
        {
            // Slots beyond the end of the list count as empty, so a short list takes off what was
            // worn there. The loop goes through all slots before the single JustUsed.
            var piece = slot < clothings.Count ? clothings[slot] : null;
            if (m_clothingController!.ChangeClothing(slot, piece) != EClothingChange.None) changed = true;
        }
        if (changed) m_object.JustUsed();
    }

    private void SetVisualFlip(PlayerStatusUpdate change)
    {
        // The place an object was taken from decides before the facing override. With the anchor
        // at 100, an origin of 105 and the player at 3, 5 > 3 leaves the body unflipped; an origin
        // in the player's own column flips it.
        if (change.heldOriginValid) m_object.SetVisualFlipped(!(change.heldOriginX - anchor.x > position.X));
        else if (change.facingOverride == -1) m_object.SetVisualFlipped(true);
        else if (change.facingOverride == 1) m_object.SetVisualFlipped(false);
    }

    public void Execute(PlayerFoodUpdate change)
    {
        // While the capacity is still 0 there is no earlier store to compare with, so the first
        // record reports a change of 0 rather than the whole store. Later, going from 5 to 8
        // reports 3.
        var delta = m_foodCapacity != 0 ? change.foodStore - m_foodStore : 0;
        m_foodStore = change.foodStore;
        m_foodCapacity = change.foodCapacity;
        m_yumBonusStore = change.yumBonus;
        // A negative speed means that the record carries none.
        if (change.lastSpeed >= 0) m_lastSpeed = change.lastSpeed;
        foodChangeEvent.Invoke(this, delta, change.lastAteId, change.responsibleId);
    }

    public void Execute(PlayerSpeechUpdate change)
    {
        var text = change.text ?? "";
        EPlayerTextType type;
        if (change.isCurse) type = EPlayerTextType.Cursing;
        else if (text.StartsWith(':'))
        {
            type = EPlayerTextType.WrittenText;
            // The colon has to go before decoding, since it is no Base64 character and would make
            // the text fail. A curse is tested first and keeps its colon.
            text = text[1..];
        }
        else type = EPlayerTextType.NormalSay;
        text = DecodeSpeech(text);
        if (type == EPlayerTextType.WrittenText && m_currAge < 10)
        {
            // Counted on the decoded text. At age 4.6 the limit is 4 * 2 + 1 = 9 characters,
            // followed by the dots.
            var limit = GetSpeechTextLengthLimit(m_currAge);
            if (text.Length > limit) text = CutText(text, limit, out _) + "...";
        }
        typeTextEvent.Invoke(this, new TypeTextEventParam(text, type));
    }

    /// <summary>Base64 of UTF-8; a text that is not Base64 is shown as it came.</summary>
    public static string DecodeSpeech(string text)
    {
        // Four characters hold three bytes; the extra 3 cover the rounding down, because a buffer
        // that is too short would make the decoding report failure.
        var buffer = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var n)) return text;
        // The strict decoder throws on invalid bytes, which catches plain words that happen to be
        // Base64: "test" decodes to B5 EB 2D, which is not UTF-8, so "test" is shown.
        try { return new UTF8Encoding(false, true).GetString(buffer, 0, n); }
        catch (DecoderFallbackException) { return text; }
    }

    /// <summary>The first <paramref name="limit"/> characters, never ending inside a surrogate pair.</summary>
    public static string CutText(string text, int limit, out bool cut)
    {
        cut = text.Length > limit;
        if (!cut) return text;
        var n = limit;
        // If the last character kept is the first half of a pair, it goes too: with a pair at
        // indexes 2 and 3 and a limit of 3, two characters remain.
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }

    public void Execute(PlayerNameUpdate change)
    {
        var language = PlayerManager.singleton?.selfFamilyLanguage;
        // Also fills m_familyName and m_givenName through the ref arguments.
        m_displayName = CultureManager.ConvertNameFromServer(change.name, language, ref m_familyName, ref m_givenName);
        nameChangeEvent.Invoke(this, m_displayName);
    }

    public void Execute(PlayerLineageUpdate change) => m_ancestorIds = new List<int>(change.ancestorIds);
    public void Execute(PlayerCurseLevelUpdate change) => m_curseLevel = change.curseLevel;
    public void Execute(PlayerHeatUpdate change) => heat = change.heat;
    public void Execute(PlayerAnimationUpdate change) => customAnimationEvent.Invoke(this, change.animGuid);
    public void Execute(PlayerOutOfRangeUpdate change) => PlayerManager.singleton?.ReplaceWithPlaceholder(this);
    public void Execute(PlayerDyingUpdate change) => SetDying(change.dying, change.sick ? DyingReason.Sickness : DyingReason.Wound);

    public void Execute(PlayerEmotionUpdate change)
    {
        // A snowball only changes the look of a player who is already dying; the other emotions do
        // nothing here.
        if (change.emotIndex == kSnowballEmotion && m_dying) SetDying(true, DyingReason.Snowball);
    }

    public void Execute(PlayerDeathUpdate change)
    {
        // Listeners are told before the manager is asked to remove the player.
        deathEvent.Invoke(this, change.ageOverride, change.reason, change.weaponId);
        PlayerManager.singleton?.KillIPlayer(this);
    }

    public void Execute(GraveCreationUpdate change)
        => PlayerManager.singleton?.CreateGraveInfo(change.posX - anchor.x, change.posY - anchor.y, this);

    // ---- dying ---------------------------------------------------------------------------------

    public void SetDying(bool dying, DyingReason reason)
    {
        var old = m_dyingReason;
        m_dying = dying;
        m_dyingReason = dying ? reason : DyingReason.None;
        dyingEvent.Invoke(this, dying, m_dyingReason);
        if (!dying && m_heldObject != null) m_heldObject!.AboutToDecay();
        // Repeating the same reason must stop here: a second ApplySickLook(true) would save the
        // yellow sprites as the normal ones, and recovery would then bring back yellow. The event
        // above still fires on a repeat.
        if (old == m_dyingReason) return;
        ApplySickLook(m_dyingReason == DyingReason.Sickness);
        ApplySnowballSplat(m_dyingReason == DyingReason.Snowball);
    }

    private void ApplySickLook(bool sick)
    {
        var head = m_object.currentHead?.renderer;
        var body = m_object.currentBody?.renderer;
        if (sick)
        {
            m_yellowHeadSprite ??= Resources.Load<Sprite>(kYellowHeadPath);
            m_yellowBodySprite ??= Resources.Load<Sprite>(kYellowBodyPath);
            // The normal sprite is saved before it is replaced, for use on recovery. If the yellow
            // one cannot be loaded, the look stays as it is.
            if (head is not null) { m_normalHeadSprite = head.sprite; if (m_yellowHeadSprite is not null) head.sprite = m_yellowHeadSprite; }
            if (body is not null) { m_normalBodySprite = body.sprite; if (m_yellowBodySprite is not null) body.sprite = m_yellowBodySprite; }
            return;
        }
        if (head is not null && m_normalHeadSprite is not null) head.sprite = m_normalHeadSprite;
        if (body is not null && m_normalBodySprite is not null) body.sprite = m_normalBodySprite;
    }

    private void ApplySnowballSplat(bool on)
    {
        var head = m_object.currentHead;
        if (head == null) return;
        // The splat is found again by its name under the head, so no field holds it and the name
        // given below must stay the same constant.
        var existing = head!.transform.Find(kSnowballSplatName)?.gameObject.GetComponent<ObjectController>();
        if (!on)
        {
            if (existing != null) ObjectManager.RecycleWith(existing);
            return;
        }
        if (existing != null) return;
        var splat = ObjectManager.singleton?.CreateNewObject(kSnowballSplatId, worldMap, true);
        if (splat == null) return;
        // The splat is an ornament on the head, so it must not stay registered as an object of the
        // map.
        worldMap?.RmvObject(splat!);
        splat!.gameObject.name = kSnowballSplatName;
        splat.sortController?.SetOrderOverride(true, 1500);
        splat.transform.SetParent(head.transform, false);
        splat.transform.localPosition = Vector3.Zero;
        splat.SetAnimationType(EAnimType.held);
    }

    // ---- action bump ---------------------------------------------------------------------------

    public void StartActionAnim(Vector2Int targetPos, EAnimType type)
    {
        // A bump under way is not restarted, so repeated records cannot add up their offsets.
        if (m_actionTime > float.Epsilon) return;
        var d = new Vector2(targetPos.x, targetPos.y) - position;
        var amplitude = 0.225f;
        // A target below gets half the swing. The player's own cell gives no direction, so the
        // bump goes down with a quarter of it.
        if (d.Y < -0.9f) amplitude = 0.1125f;
        else if (MathF.Abs(d.X) < 0.1f && MathF.Abs(d.Y) < 0.1f)
        {
            d = new Vector2(0, -1);
            amplitude = 0.05625f;
        }
        m_actionMotion = amplitude * PlayerMoveUtils.SafeNormalize(d);
        // 0.67 s is about one full period of the cosine in UpdateActionMotion, so the bump ends
        // close to where it began.
        m_actionTime = type == EAnimType.eating ? 0.3f : 0.67f;
        m_object.SetAnimationType(type);
    }

    private void UpdateActionMotion(float dt)
    {
        if (m_actionTime <= 0) return;
        var tOld = m_actionTime;
        var tNew = tOld - dt;
        if (tNew < 0)
        {
            tNew = 0;
            m_object.SetAnimationType(m_object.moveSpeed >= 0.001f ? EAnimType.moving : EAnimType.ground);
        }
        m_actionTime = tNew;
        if (m_object.currentAnimType != EAnimType.doing) return;
        // Adds only this frame's difference, so the bump rides on top of a walk. The differences
        // sum to about 2 halfway through, which is 0.45 units at an amplitude of 0.225, and shrink
        // back towards 0 at the end.
        var k = MathF.Cos(3 * MathF.PI * tOld) - MathF.Cos(3 * MathF.PI * tNew);
        transform.localPosition += new Vector3(k * m_actionMotion, 0);
    }
}
