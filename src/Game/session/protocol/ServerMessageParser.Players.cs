/*
 * Turns the player messages of a frame into update records, in most cases one per line of the
 * body, and hands them to the processor. Parse picks the handler by keyword; the handler cuts the
 * body into lines and tokens, converts them and calls m_processor before it goes on to the next
 * line. Tokens are consumed from left to right, so the order of the reads is the wire format and
 * must not be rearranged. PU lines are the special case: the token count and TryParseStatus decide
 * whether a line is a status or goes to HandleDeathLine.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.world;
using Game.core;

namespace Game.session;

// Player messages: status and death lines, moves, food, speech, names, lineage, dying, range, curses,
// heat, emotions and custom animations.
public sealed partial class ServerMessageParser
{
    /// <summary>
    /// Finds the age in a death line; the four characters "X X " before the number are cut off by
    /// HandleDeathLine.
    /// </summary>
    private static readonly Regex s_ageOverride = new("X X [0-9]+(.[0-9]*)?", RegexOptions.CultureInvariant);

    /// <summary>The words of the death reasons that name no weapon.</summary>
    private static readonly Dictionary<string, EDeathReason> s_deathReasons = new(StringComparer.Ordinal)
    {
        ["limit_lifespan"] = EDeathReason.LimitLifespan,
        ["nursing_hunger"] = EDeathReason.NursingHunger,
        ["hunger"] = EDeathReason.Hunger,
        ["age"] = EDeathReason.OldAge,
        ["disconnected"] = EDeathReason.Disconnected,
        ["SID"] = EDeathReason.BabySuicide,
        ["cursed_global"] = EDeathReason.CursedGlobal,
        ["cursed_local"] = EDeathReason.CursedLocal,
    };

    /// <summary>Status and death lines, handled from the last line to the first.</summary>
    private void HandlePlayerUpdates(ReadOnlySpan<char> body)
    {
        var rest = body;
        while (true)
        {
            // Searching from the end finds the last line that is left; -1 means that rest is the
            // first line of the body, which is still handled before the loop ends.
            int at = rest.LastIndexOf('\n');
            var line = at < 0 ? rest : rest[(at + 1)..];
            int count = WireText.CountTokens(line);
            // A status has 23 required tokens and the responsible id as the 24th, so 24 or more is
            // read as a status, 3 to 23 as a death line, and a shorter line is skipped.
            if (count > 23)
            {
                if (TryParseStatus(line, out var status)) m_processor.RecvPlayerStatusUpdate(status.id, status);
                else
                {
                    // Such a line kills the player it names, so the death must be traceable to the line.
                    Debug.LogWarning("A status line that does not convert is read as a death line: " + line.ToString());
                    HandleDeathLine(line);
                }
            }
            else if (count >= 3) HandleDeathLine(line);
            if (at < 0) break;
            // Cuts off the handled line together with the line end before it.
            rest = rest[..at];
        }
    }

    /// <summary>A status line; false when any conversion fails (the line is then read as a death line).</summary>
    internal static bool TryParseStatus(ReadOnlySpan<char> line, out PlayerStatusUpdate change)
    {
        // The record is filled even when a token fails, with 0 in the failed place, so the caller
        // may use it only when the result is true.
        change = new PlayerStatusUpdate();
        var t = new SplitCursor(line, ' ');
        // Collects failures without stopping: one bad token sets it to false and nothing sets it
        // back, while the cursor goes on token by token.
        bool ok = true;
        static int Int(ReadOnlySpan<char> token, ref bool good)
        {
            if (WireNumbers.TryParseInt(token, out int v)) return v;
            good = false;
            return 0;
        }
        static float Float(ReadOnlySpan<char> token, ref bool good)
        {
            if (WireNumbers.TryParseFloat(token, out float v)) return v;
            good = false;
            return 0;
        }
        // A missing token reads as empty, which is no number.
        change.id = Int(t.NextOrEmpty(), ref ok);
        change.displayId = Int(t.NextOrEmpty(), ref ok);
        change.facingOverride = Int(t.NextOrEmpty(), ref ok);
        change.actionAttempt = Int(t.NextOrEmpty(), ref ok) != 0;
        change.actionTargetX = Int(t.NextOrEmpty(), ref ok);
        change.actionTargetY = Int(t.NextOrEmpty(), ref ok);
        // The &= operator evaluates its right side even when ok is already false, so the held
        // token is still consumed and the later fields stay in step.
        ok &= TryParseHeld(t.NextOrEmpty(), change);
        change.heldOriginValid = Int(t.NextOrEmpty(), ref ok) != 0;
        change.heldOriginX = Int(t.NextOrEmpty(), ref ok);
        change.heldOriginY = Int(t.NextOrEmpty(), ref ok);
        change.heldTransitionSourceID = Int(t.NextOrEmpty(), ref ok);
        change.companionID = Int(t.NextOrEmpty(), ref ok);
        change.heat = Float(t.NextOrEmpty(), ref ok);
        change.doneMoving = Int(t.NextOrEmpty(), ref ok) != 0;
        change.forced = Int(t.NextOrEmpty(), ref ok) != 0;
        change.destX = Int(t.NextOrEmpty(), ref ok);
        change.destY = Int(t.NextOrEmpty(), ref ok);
        change.age = Float(t.NextOrEmpty(), ref ok);
        change.invAgeRate = Float(t.NextOrEmpty(), ref ok);
        change.lastSpeed = Float(t.NextOrEmpty(), ref ok);
        // Clothing is the 21st token; a token without seven slots counts as converted, while a bad
        // id in one of seven slots fails the whole line.
        ok &= TryParseClothing(t.NextOrEmpty(), change);
        change.justAte = Int(t.NextOrEmpty(), ref ok) != 0;
        change.justAteId = Int(t.NextOrEmpty(), ref ok);
        // The later tokens came with later servers: each is read when the line has it, and any after them are not.
        change.responsibleId = t.Next(out var responsible) ? Int(responsible, ref ok) : 0;
        // An optional token that is absent leaves its field as the new record set it, but one that
        // is present and does not convert fails the line like a required one.
        if (t.Next(out var yum)) change.heldYum = Int(yum, ref ok) != 0;
        if (t.Next(out var premium)) change.showPremiumLook = Int(premium, ref ok) != 0;
        if (t.Next(out var banishment)) change.banishmentSeverity = Int(banishment, ref ok);
        return ok;
    }

    /// <summary>
    /// Reads the held object as "id" or "id,contents". For "292,33" the head 292 goes into both
    /// holdingID and cInfo.objectId, and "33" goes to ContainerUtils.ParseContents, which fills
    /// cInfo. A bare id leaves the contents alone.
    /// </summary>
    private static bool TryParseHeld(ReadOnlySpan<char> token, PlayerStatusUpdate change)
    {
        int comma = token.IndexOf(',');
        var head = comma < 0 ? token : token[..comma];
        if (!WireNumbers.TryParseInt(head, out int held)) return false;
        change.holdingID = held;
        change.cInfo.objectId = held;
        if (comma < 0) return true;
        try
        {
            ContainerUtils.ParseContents(token[(comma + 1)..], change.cInfo);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // Bad contents count as a failed conversion, so the line falls back to HandleDeathLine
            // instead of ending the frame with an exception.
            return false;
        }
    }

    /// <summary>
    /// Seven slots separated by ";", each an object with its contents after ","; any other count gives no
    /// clothing. Reads as ContainerUtils.ParseString does with "," as separator, without building the
    /// intermediate strings (a status line comes with every move of every player); a slot of id 0 alone is
    /// an empty place, kept as null.
    /// </summary>
    private static bool TryParseClothing(ReadOnlySpan<char> token, PlayerStatusUpdate change)
    {
        // Six separators make seven slots. Any other count leaves the list as the record made it
        // and still returns true, so the rest of the status is used.
        if (token.Count(';') != 6) return true;
        var list = change.clothings;
        list.Capacity = 7;
        var slots = new SplitCursor(token, ';');
        while (slots.Next(out var slot))
        {
            var pieces = new SplitCursor(slot, ',');
            pieces.Next(out var first);
            if (!TryParseId(first, out int id)) return false;
            // Nothing worn: most slots of most lines.
            if (id == 0 && first.Length == slot.Length)
            {
                // The null keeps the place, so the index in the list stays the slot number. A slot
                // such as "0,33" is longer than its first piece and does not come here: it becomes
                // an object of id 0 with 33 inside.
                list.Add(null);
                continue;
            }
            var info = new ContainedInfo(id);
            while (pieces.Next(out var piece))
            {
                // The contents are one level deep: "198,33,34" gives object 198 with 33 and 34
                // side by side in contained. A bad piece fails the whole status line, whatever
                // slots were added before it.
                if (!TryParseId(piece, out int inner)) return false;
                info.contained.Add(new ContainedInfo(inner));
            }
            list.Add(info);
        }
        return true;
    }

    private static bool TryParseId(ReadOnlySpan<char> piece, out int id) => WireNumbers.TryParseBareInt(piece, out id);

    /// <summary>
    /// Reads a death line: the player id is the first token, while the age and the reason are
    /// searched for anywhere in the line. Lines come here for their low token count or because
    /// TryParseStatus refused them, so both parts are optional.
    /// </summary>
    private void HandleDeathLine(ReadOnlySpan<char> lineSpan)
    {
        var line = lineSpan.ToString();
        int playerId = WireNumbers.ParseInt(WireText.SplitFirst(lineSpan, out _, out _));
        var change = new PlayerDeathUpdate();
        var age = s_ageOverride.Match(line);
        // Skips the four characters "X X ", so "X X 14.25" gives 14.25; -1 tells the processor
        // that the line carries no age.
        change.ageOverride = age.Success ? WireNumbers.ParseFloat(age.Value.AsSpan(4)) : -1;
        int reasonAt = line.IndexOf("reason_", StringComparison.Ordinal);
        if (reasonAt >= 0)
        {
            // The reason runs from after "reason_" to the end of the line, so nothing may follow
            // the word for the table lookup below to match.
            var reason = line.AsSpan(reasonAt + "reason_".Length);
            int killed = reason.IndexOf("killed_", StringComparison.Ordinal);
            int succumbed = reason.IndexOf("succumbed_", StringComparison.Ordinal);
            // The two prefixes with a weapon id are tried before the table, and killed wins if
            // both occur. For "reason_killed_560" the reason is Killed and the weaponId 560.
            if (killed >= 0)
            {
                change.reason = EDeathReason.Killed;
                change.weaponId = WireNumbers.ParseInt(reason[(killed + "killed_".Length)..]);
            }
            else if (succumbed >= 0)
            {
                change.reason = EDeathReason.Succumbed;
                // Everything after the prefix is converted as the id, in the same way as for
                // killed.
                change.weaponId = WireNumbers.ParseInt(reason[(succumbed + "succumbed_".Length)..]);
            }
            else if (s_deathReasons.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(reason, out var known))
            {
                // The whole remaining text has to equal a key, so "nursing_hunger" is never taken
                // for "hunger".
                change.reason = known;
            }
        }
        // The death is reported even when no reason was recognised; the reason then stays as the
        // new record set it.
        m_processor.RecvPlayerDeathUpdate(playerId, change);
    }

    /// <summary>
    /// Reads moves of the form "id x y total left truncated" followed by pairs of path coordinates,
    /// and reports each with its full path.
    /// </summary>
    private void HandlePlayerMoves(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            int count = WireText.CountTokens(line);
            // Six fixed tokens and at least one pair make 8, and whole pairs keep the count even;
            // any other line is skipped without a log line.
            if (count < 8 || count % 2 != 0) continue;
            // The start cell is counted too: 10 tokens hold (10 - 6) / 2 = 2 pairs, which makes 3
            // cells. The limit is checked before the list of that capacity is allocated.
            int cells = (count - 6) / 2 + 1;
            if (cells > WireLimits.kMaxPathCells)
            {
                Debug.LogWarning($"A move of {cells} cells is above {WireLimits.kMaxPathCells}; its line is skipped.");
                continue;
            }
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            int x = tokens.TakeInt();
            int y = tokens.TakeInt();
            var change = new PlayerMoveUpdate
            {
                moveTotalTime = tokens.TakeFloat(),
                moveTimeLeft = tokens.TakeFloat(),
                truncated = tokens.TakeInt() != 0,
            };
            // The path begins with the start cell from tokens 2 and 3, so the first step has a
            // cell to leave from.
            var path = new List<Vector2Int>(cells) { new Vector2Int(x, y) };
            for (int i = 6; i < count; i += 2)
            {
                // The two reads are separate statements in wire order, x before y; i only counts
                // tokens, as the cursor keeps the position.
                int px = tokens.TakeInt();
                int py = tokens.TakeInt();
                // The pair is stored as it came, not added to the start cell.
                path.Add(new Vector2Int(px, py));
            }
            change.pathToDest = path;
            m_processor.RecvPlayerMoveUpdate(playerId, change);
        }
    }

    /// <summary>
    /// Reads one food record from the body as a whole, not line by line. The initialisers run in
    /// the order written, which has to match the order of the tokens.
    /// </summary>
    private void HandleFood(ReadOnlySpan<char> body)
    {
        var tokens = new SplitCursor(body, ' ');
        var change = new PlayerFoodUpdate
        {
            foodStore = tokens.TakeInt(),
            foodCapacity = tokens.TakeInt(),
            lastAteId = tokens.TakeInt(),
            lastAteFillMax = tokens.TakeInt(),
            lastSpeed = tokens.TakeFloat(),
            responsibleId = tokens.TakeInt(),
        };
        // The two yum values are optional and positional: a multiplier can only come after a
        // bonus, and an absent one keeps the value of the new record.
        if (tokens.Next(out var bonus)) change.yumBonus = WireNumbers.ParseInt(bonus);
        if (tokens.Next(out var multiplier)) change.yumMultiplier = WireNumbers.ParseInt(multiplier);
        m_processor.RecvPlayerFoodUpdate(change);
    }

    /// <summary>
    /// Reads speech lines of the form "id text" or "id/flag text". For "12/1 hello there" player 12
    /// says "hello there" with isCurse true; without a slash isCurse keeps its initial value.
    /// </summary>
    private void HandleSpeech(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            // Only the first blank splits the line, so the slash is looked for in the id part
            // alone and one inside the text does no harm.
            var head = WireText.SplitFirst(line, out var rest, out bool hasRest);
            // Skips this line only; the speech of other players in the same message is still
            // delivered.
            if (WireText.IsTooLong(rest, "A speech")) continue;
            var change = new PlayerSpeechUpdate { text = hasRest ? rest.ToString() : "" };
            int slash = head.IndexOf('/');
            int playerId;
            if (slash >= 0)
            {
                playerId = WireNumbers.ParseInt(head[..slash]);
                change.isCurse = WireNumbers.ParseInt(head[(slash + 1)..]) != 0;
            }
            else playerId = WireNumbers.ParseInt(head);
            m_processor.RecvPlayerSpeechUpdate(playerId, change);
        }
    }

    /// <summary>
    /// Splits each line at its first blank, so a name may itself contain blanks. A line with an id
    /// alone is still reported, with an empty name.
    /// </summary>
    private void HandleNames(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            var head = WireText.SplitFirst(line, out var rest, out bool hasRest);
            if (WireText.IsTooLong(rest, "A name")) continue;
            int playerId = WireNumbers.ParseInt(head);
            m_processor.RecvPlayerNameUpdate(playerId, new PlayerNameUpdate { name = hasRest ? rest.ToString() : "" });
        }
    }

    /// <summary>
    /// Reads lines of a player id followed by ancestor ids, which keep their order in ancestorIds.
    /// </summary>
    private void HandleLineage(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            // The first token is the player, so it is taken off the count: a line of 5 tokens has
            // 4 ancestors.
            if (WireText.CountTokens(line) - 1 > WireLimits.kMaxListItems)
            {
                Debug.LogWarning($"A lineage of {WireText.CountTokens(line) - 1} ancestors is above {WireLimits.kMaxListItems}; its line is skipped.");
                continue;
            }
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            var change = new PlayerLineageUpdate();
            while (tokens.Next(out var token))
            {
                int id = WireNumbers.ParseInt(token);
                // An id of 0 names no ancestor and is left out, so the list can be shorter than
                // the line.
                if (id != 0) change.ancestorIds.Add(id);
            }
            m_processor.RecvPlayerLineageUpdate(playerId, change);
        }
    }

    /// <summary>
    /// Marks players as dying. The part after the id is optional: "40" is dying but not sick, "40
    /// 1" is dying and sick, and "40 0" is the same as "40".
    /// </summary>
    private void HandleDying(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            var head = WireText.SplitFirst(line, out var rest, out bool hasRest);
            int playerId = WireNumbers.ParseInt(head);
            var change = new PlayerDyingUpdate { dying = true, sick = hasRest && WireNumbers.ParseInt(rest) != 0 };
            m_processor.RecvPlayerDyingUpdate(playerId, change);
        }
    }

    /// <summary>
    /// Reports through the same processor operation as HandleDying, with both flags false, so it
    /// takes back what a dying line set.
    /// </summary>
    private void HandleHealed(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            int playerId = WireNumbers.ParseInt(WireText.SplitFirst(line, out _, out _));
            m_processor.RecvPlayerDyingUpdate(playerId, new PlayerDyingUpdate { dying = false, sick = false });
        }
    }

    private void HandleOutOfRange(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            // The whole line is the player id; the record carries no data because the call itself
            // is the news.
            m_processor.RecvPlayerOutOfRangeUpdate(WireNumbers.ParseInt(line), new PlayerOutOfRangeUpdate());
        }
    }

    private void HandleCurseLevels(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            // The level is required, so a line with an id alone is skipped, while tokens after the
            // second are not read.
            if (WireText.CountTokens(line) < 2) continue;
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            m_processor.RecvCurseLevelUpdate(playerId, new PlayerCurseLevelUpdate { curseLevel = tokens.TakeInt() });
        }
    }

    /// <summary>
    /// Reads a single number, so the lines are counted first and converted only afterwards.
    /// </summary>
    private void HandleCurseTokens(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        ReadOnlySpan<char> only = default;
        int count = 0;
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            only = line;
            count++;
        }
        // With no filled line, or with more than one, the message is dropped without a call.
        if (count == 1) m_processor.RecvCurseTokenUpdate(WireNumbers.ParseInt(only));
    }

    private void HandleEmotions(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (WireText.CountTokens(line) < 2) continue;
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            // The duration is 10 unless a third token replaces it, so "7 3" shows emotion 3 for 10
            // and "7 3 25" for 25.
            var change = new PlayerEmotionUpdate { emotIndex = tokens.TakeInt(), duration = 10 };
            if (tokens.Next(out var duration)) change.duration = WireNumbers.ParseInt(duration);
            m_processor.RecvPlayerEmotionUpdate(playerId, change);
        }
    }

    /// <summary>
    /// Each line carries a player id, an animation id, a compression value and the data, and leads
    /// to two processor calls. The data is passed on as text and is not decoded here.
    /// </summary>
    private void HandleAnimationStart(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (WireText.CountTokens(line) < 4) continue;
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            var guid = tokens.Take();
            // Checked on the slice, before strings are made of the id and the data; the line then
            // leads to neither call.
            if (WireText.IsTooLong(guid, "An animation id")) continue;
            string animGuid = guid.ToString();
            int compress = tokens.TakeInt();
            string data64 = tokens.Take().ToString();
            // The definition goes first, so that the processor has received the animation before
            // the update names it for the player.
            m_processor.RecvAnimationDefinition(animGuid, compress, data64);
            m_processor.RecvPlayerAnimationUpdate(playerId, new PlayerAnimationUpdate { animGuid = animGuid });
        }
    }
}
