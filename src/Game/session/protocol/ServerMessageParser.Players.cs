using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game.world;
using Game.core;

namespace Game.session;

// Player messages: status and death lines, moves, food, speech, names, lineage, dying, range, curses,
// heat, emotions and custom animations.
public sealed partial class ServerMessageParser
{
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
            int at = rest.LastIndexOf('\n');
            var line = at < 0 ? rest : rest[(at + 1)..];
            int count = WireText.CountTokens(line);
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
            rest = rest[..at];
        }
    }

    /// <summary>A status line; false when any conversion fails (the line is then read as a death line).</summary>
    internal static bool TryParseStatus(ReadOnlySpan<char> line, out PlayerStatusUpdate change)
    {
        change = new PlayerStatusUpdate();
        Span<Range> t = stackalloc Range[28];
        int n = line.Split(t, ' ');
        bool ok = true;
        int Int(ReadOnlySpan<char> l, Range r, ref bool good)
        {
            if (WireNumbers.TryParseInt(l[r], out int v)) return v;
            good = false;
            return 0;
        }
        float Float(ReadOnlySpan<char> l, Range r, ref bool good)
        {
            if (WireNumbers.TryParseFloat(l[r], out float v)) return v;
            good = false;
            return 0;
        }
        change.id = Int(line, t[0], ref ok);
        change.displayId = Int(line, t[1], ref ok);
        change.facingOverride = Int(line, t[2], ref ok);
        change.actionAttempt = Int(line, t[3], ref ok) != 0;
        change.actionTargetX = Int(line, t[4], ref ok);
        change.actionTargetY = Int(line, t[5], ref ok);
        ok &= TryParseHeld(line[t[6]], change);
        change.heldOriginValid = Int(line, t[7], ref ok) != 0;
        change.heldOriginX = Int(line, t[8], ref ok);
        change.heldOriginY = Int(line, t[9], ref ok);
        change.heldTransitionSourceID = Int(line, t[10], ref ok);
        change.companionID = Int(line, t[11], ref ok);
        change.heat = Float(line, t[12], ref ok);
        change.doneMoving = Int(line, t[13], ref ok) != 0;
        change.forced = Int(line, t[14], ref ok) != 0;
        change.destX = Int(line, t[15], ref ok);
        change.destY = Int(line, t[16], ref ok);
        change.age = Float(line, t[17], ref ok);
        change.invAgeRate = Float(line, t[18], ref ok);
        change.lastSpeed = Float(line, t[19], ref ok);
        ok &= TryParseClothing(line[t[20]], change);
        change.justAte = Int(line, t[21], ref ok) != 0;
        change.justAteId = Int(line, t[22], ref ok);
        // With more tokens than ranges the last range holds the rest of the line; it is never read.
        change.responsibleId = n > 24 || n == 24 ? Int(line, t[23], ref ok) : 0;
        if (n > 24) change.heldYum = Int(line, t[24], ref ok) != 0;
        if (n > 25) change.showPremiumLook = Int(line, t[25], ref ok) != 0;
        if (n > 26) change.banishmentSeverity = Int(line, t[26], ref ok);
        return ok;
    }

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
            ContainerUtils.ParseString(token[(comma + 1)..].ToString().Split(','), change.cInfo, null);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Seven slots separated by ";", each an object with its contents after ","; any other count gives no
    /// clothing. Reads as ContainerUtils.ParseString does with "," as separator, without building the
    /// intermediate strings (a status line comes with every move of every player).
    /// </summary>
    private static bool TryParseClothing(ReadOnlySpan<char> token, PlayerStatusUpdate change)
    {
        if (token.Count(';') != 6) return true;
        var list = new List<ContainedInfo>(7);
        var slots = new SplitCursor(token, ';');
        while (slots.Next(out var slot))
        {
            var pieces = new SplitCursor(slot, ',');
            pieces.Next(out var first);
            if (!TryParseId(first, out int id)) return false;
            var info = new ContainedInfo(id);
            while (pieces.Next(out var piece))
            {
                if (!TryParseId(piece, out int inner)) return false;
                info.contained.Add(new ContainedInfo(inner));
            }
            list.Add(info);
        }
        change.clothings = list;
        return true;
    }

    private static bool TryParseId(ReadOnlySpan<char> piece, out int id) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);

    private void HandleDeathLine(ReadOnlySpan<char> lineSpan)
    {
        var line = lineSpan.ToString();
        int playerId = WireNumbers.ParseInt(WireText.SplitFirst(lineSpan, out _, out _));
        var change = new PlayerDeathUpdate();
        var age = s_ageOverride.Match(line);
        change.ageOverride = age.Success ? WireNumbers.ParseFloat(age.Value.AsSpan(4)) : -1;
        int reasonAt = line.IndexOf("reason_", StringComparison.Ordinal);
        if (reasonAt >= 0)
        {
            var reason = line.AsSpan(reasonAt + "reason_".Length);
            int killed = reason.IndexOf("killed_", StringComparison.Ordinal);
            int succumbed = reason.IndexOf("succumbed_", StringComparison.Ordinal);
            if (killed >= 0)
            {
                change.reason = EDeathReason.Killed;
                change.weaponId = WireNumbers.ParseInt(reason[(killed + "killed_".Length)..]);
            }
            else if (succumbed >= 0)
            {
                change.reason = EDeathReason.Succumbed;
                change.weaponId = WireNumbers.ParseInt(reason[(succumbed + "succumbed_".Length)..]);
            }
            else if (s_deathReasons.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(reason, out var known))
            {
                change.reason = known;
            }
        }
        m_processor.RecvPlayerDeathUpdate(playerId, change);
    }

    private void HandlePlayerMoves(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            int count = WireText.CountTokens(line);
            if (count < 8 || count % 2 != 0) continue;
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
            var path = new List<Vector2Int>(cells) { new Vector2Int(x, y) };
            for (int i = 6; i < count; i += 2)
            {
                int px = tokens.TakeInt();
                int py = tokens.TakeInt();
                path.Add(new Vector2Int(px, py));
            }
            change.pathToDest = path;
            m_processor.RecvPlayerMoveUpdate(playerId, change);
        }
    }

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
        if (tokens.Next(out var bonus)) change.yumBonus = WireNumbers.ParseInt(bonus);
        if (tokens.Next(out var multiplier)) change.yumMultiplier = WireNumbers.ParseInt(multiplier);
        m_processor.RecvPlayerFoodUpdate(change);
    }

    private void HandleSpeech(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            var head = WireText.SplitFirst(line, out var rest, out bool hasRest);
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

    private void HandleLineage(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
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
                if (id != 0) change.ancestorIds.Add(id);
            }
            m_processor.RecvPlayerLineageUpdate(playerId, change);
        }
    }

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
            m_processor.RecvPlayerOutOfRangeUpdate(WireNumbers.ParseInt(line), new PlayerOutOfRangeUpdate());
        }
    }

    private void HandleCurseLevels(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (WireText.CountTokens(line) < 2) continue;
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            m_processor.RecvCurseLevelUpdate(playerId, new PlayerCurseLevelUpdate { curseLevel = tokens.TakeInt() });
        }
    }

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
            var change = new PlayerEmotionUpdate { emotIndex = tokens.TakeInt(), duration = 10 };
            if (tokens.Next(out var duration)) change.duration = WireNumbers.ParseInt(duration);
            m_processor.RecvPlayerEmotionUpdate(playerId, change);
        }
    }

    private void HandleAnimationStart(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (WireText.CountTokens(line) < 4) continue;
            var tokens = new SplitCursor(line, ' ');
            int playerId = tokens.TakeInt();
            var guid = tokens.Take();
            if (WireText.IsTooLong(guid, "An animation id")) continue;
            string animGuid = guid.ToString();
            int compress = tokens.TakeInt();
            string data64 = tokens.Take().ToString();
            m_processor.RecvAnimationDefinition(animGuid, compress, data64);
            m_processor.RecvPlayerAnimationUpdate(playerId, new PlayerAnimationUpdate { animGuid = animGuid });
        }
    }
}
