/*
 * Turns messages about the world and about controlled objects into records for the processor.
 * Parse chooses the handler by keyword, and most handlers work on the text after the keyword line;
 * the map chunk also needs the raw bytes, and the object messages take the whole frame text.
 * HandleMapChunk inflates its body within the budget of the frame and may hand a pooled buffer
 * over to its record. Tile changes share the string cache behind Token, which lives as long as the
 * parser.
 */
using System.Text;
using Engine;
using Game.world;
using Game.core;

namespace Game.session;

// World messages: map chunks, tile changes and origin, graves, monuments, location speech, home markers,
// observed targets, and the companion messages (whose lines the records read themselves).
public sealed partial class ServerMessageParser
{
    /// <summary>Keyword line, header "width height x y", "#", then a zlib body of the chunk text.</summary>
    private void HandleMapChunk(string ascii, byte[] bytes, int inflateBudget)
    {
        // The first "#" ends the header, and the compressed bytes start right after it.
        int hash = ascii.IndexOf('#');
        if (hash < 0) throw new FormatException("Wrong format");
        // Skips the three characters of "MC" and its line end. In "MC", line end, "32 30 -16 -15#"
        // the mark is at 16, so the header is the 13 characters from 3 on.
        var header = hash > 3 ? ascii.AsSpan(3, hash - 3) : ReadOnlySpan<char>.Empty;
        if (WireText.CountTokens(header) != 4) throw new FormatException("Wrong number");
        var tokens = new SplitCursor(header, ' ');
        var change = new MapChunkUpdate
        {
            chunkWidth = tokens.TakeInt(),
            chunkHeight = tokens.TakeInt(),
            wdPosX = tokens.TakeInt(),
            wdPosY = tokens.TakeInt(),
        };
        // Refused before inflating: the window holds 64 cells a side, so a far larger chunk is no map.
        if (change.chunkWidth > WireLimits.kMaxChunkEdge || change.chunkHeight > WireLimits.kMaxChunkEdge)
            throw new FormatException($"Map chunk of {change.chunkWidth} by {change.chunkHeight} cells is above {WireLimits.kMaxChunkEdge} a side");
        // The index found in the text also serves for the bytes, because the frame has one
        // character per byte.
        var inflated = Inflate(bytes, hash + 1, bytes.Length - hash - 1, inflateBudget, out int length);
        // A pooled buffer goes with the record until the map has run the chunk; a huge one is left to the collector.
        if (IsPooled(inflated)) change.TakeText(inflated, length);
        else change.chunkData = Encoding.ASCII.GetString(inflated, 0, length);
        // Once TakeText has the buffer it belongs to the record, so it must not be returned to the
        // pool here.
        m_processor.RecvMapChunkUpdate(change);
    }

    // Cell tokens of tile changes are mostly bare object ids, the same few hundred again and again: each is
    // made into a string once. Only short tokens are kept, and only so many, so a stream of odd ones cannot grow it.
    private const int kMaxKeptTokens = 8192;
    /// <summary>
    /// The bound is inclusive: a token of 12 characters is kept, one of 13 gets a new string each
    /// time.
    /// </summary>
    private const int kMaxKeptTokenChars = 12;
    private readonly Dictionary<string, string> m_tokens = new(StringComparer.Ordinal);
    /// <summary>
    /// A view over m_tokens that is searched by slice, so a token already kept costs no allocation.
    /// The constructor sets it.
    /// </summary>
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> m_tokenLookup;

    /// <summary>
    /// Gives the string for a slice, from the cache when it is there.
    /// </summary>
    private string Token(ReadOnlySpan<char> token)
    {
        if (token.Length > kMaxKeptTokenChars) return token.ToString();
        if (m_tokenLookup.TryGetValue(token, out var kept)) return kept;
        var made = token.ToString();
        // A full cache drops nothing and takes nothing new; later unknown tokens still get their
        // string, only without being kept.
        if (m_tokens.Count < kMaxKeptTokens) m_tokens.Add(made, made);
        return made;
    }

    private void HandleMapTiles(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            int count = WireText.CountTokens(line);
            // A plain change has 8 tokens; 11 means that the old position and the speed follow.
            // Lines of any other count are skipped.
            if (count != 8 && count != 11) continue;
            var tokens = new SplitCursor(line, ' ');
            var change = new MapTileUpdate
            {
                wdPosX = tokens.TakeInt(),
                wdPosY = tokens.TakeInt(),
                floorId = tokens.TakeInt(),
                content = Token(tokens.Take()),
            };
            // Taken as raw text first, so that the log can show the token when it does not
            // convert.
            var responsible = tokens.Take();
            if (!WireNumbers.TryParseInt(responsible, out change.responsibleId))
            {
                Debug.LogError(" +Failed convertion from " + responsible.ToString() + " to an int.");
                Debug.LogError(" +This entire line is " + line.ToString());
                // The value is dropped, so only an exception from this call matters: it ends the
                // frame after the two log lines, with earlier tile lines already passed on.
                WireNumbers.ParseInt(responsible);
            }
            change.actionType = (TileChangeLog.ActionType)tokens.TakeInt();
            change.target = tokens.TakeInt();
            change.newTarget = tokens.TakeInt();
            // For a line of 8 tokens the old position and the speed stay as the new record set
            // them.
            if (count == 11)
            {
                change.oldPosX = tokens.TakeInt();
                change.oldPosY = tokens.TakeInt();
                change.speed = tokens.TakeFloat();
            }
            m_processor.RecvMapTileUpdate(change);
        }
    }

    private void HandleMapOrigin(string ascii, ReadOnlySpan<char> body)
    {
        Debug.Log(string.Format("message: {0}", ascii));
        var tokens = new SplitCursor(WireText.FirstLine(body), ' ');
        // The first token of the line is passed over; the origin is in the second and third.
        tokens.Take();
        int x = tokens.TakeInt();
        int y = tokens.TakeInt();
        m_processor.RecvMapOriginUpdate(new MapOriginUpdate { origin = new Vector2Int(x, y) });
    }

    private void HandleGraveCreated(ReadOnlySpan<char> body)
    {
        var tokens = WireText.BodyTokens(body, 3);
        // Anything but exactly three tokens is ignored without a log line.
        if (tokens.Count != 3) return;
        var change = new GraveCreationUpdate { posX = WireNumbers.ParseInt(tokens[0]), posY = WireNumbers.ParseInt(tokens[1]) };
        // The third token goes to the processor as an argument of its own, beside the record with
        // the position.
        m_processor.RecvGraveCreated(WireNumbers.ParseInt(tokens[2]), change);
    }

    /// <summary>
    /// Needs exactly four tokens, the source cell before the destination cell; otherwise nothing is
    /// reported.
    /// </summary>
    private void HandleGraveMoved(ReadOnlySpan<char> body)
    {
        var tokens = WireText.BodyTokens(body, 4);
        if (tokens.Count != 4) return;
        m_processor.RecvGraveMoved(new GraveMoveUpdate
        {
            srcPosX = WireNumbers.ParseInt(tokens[0]),
            srcPosY = WireNumbers.ParseInt(tokens[1]),
            dstPosX = WireNumbers.ParseInt(tokens[2]),
            dstPosY = WireNumbers.ParseInt(tokens[3]),
        });
    }

    private void HandleMonument(ReadOnlySpan<char> body)
    {
        var tokens = WireText.BodyTokens(body, 3);
        if (tokens.Count != 3) return;
        m_processor.RecvMonumentCall(new MonumentCallUpdate
        {
            posX = WireNumbers.ParseInt(tokens[0]),
            posY = WireNumbers.ParseInt(tokens[1]),
            monumentId = WireNumbers.ParseInt(tokens[2]),
        });
    }

    /// <summary>
    /// Splits off x and y one at a time so that the text keeps its blanks: "5 -3 hello there" is
    /// "hello there" at cell 5, -3.
    /// </summary>
    private void HandleLocationSpeech(ReadOnlySpan<char> body)
    {
        var lines = new SplitCursor(body, '\n');
        while (lines.Next(out var line))
        {
            if (line.IsEmpty) continue;
            var x = WireText.SplitFirst(line, out var afterX, out bool hasY);
            // A missing part is an exception that ends the frame, whereas a text that is too long
            // costs only its own line.
            if (!hasY) throw new FormatException("Location speech without its cell: " + line.ToString());
            var y = WireText.SplitFirst(afterX, out var text, out bool hasText);
            if (!hasText) throw new FormatException("Location speech without its text: " + line.ToString());
            if (WireText.IsTooLong(text, "A location speech")) continue;
            m_processor.RecvLocationSpeechUpdate(new LocationSpeechUpdate
            {
                posX = WireNumbers.ParseInt(x),
                posY = WireNumbers.ParseInt(y),
                text = text.ToString(),
            });
        }
    }

    private void HandleHomeMarker(ReadOnlySpan<char> body)
    {
        var tokens = new SplitCursor(body, ' ');
        int x = tokens.TakeInt();
        int y = tokens.TakeInt();
        int type = tokens.TakeInt();
        int remove = tokens.TakeInt();
        // Only the value 1 counts as true for either flag; any other number reads as false.
        m_processor.RecvHomeMarker(x, y, type == 1, remove == 1);
    }

    private void HandleTargetFailed(ReadOnlySpan<char> body)
    {
        var tokens = WireText.BodyTokens(body, 2);
        // Two tokens are the minimum, and only the first two are used. The false tells the
        // processor that this is the failure, as the TARGET_ID handler calls the same operation
        // with true.
        if (tokens.Count < 2) return;
        m_processor.RecvTargetPlayerUpdate(false, WireNumbers.ParseInt(tokens[0]), WireNumbers.ParseInt(tokens[1]));
    }

    /// <summary>Companion changes, one per line, each read by its record class.</summary>
    private void HandleControlledObjectMessage(string ascii)
    {
        var lines = ascii.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The text still includes the keyword line, so the changes begin at index 1. Empty lines
        // were already removed by the split.
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            int blank = line.IndexOf(' ');
            if (blank < 0) throw new ObjectDeserializationException("Malformed message " + line);
            var p = m_processor;
            // The word before the first blank selects the record type, compared as a slice; the
            // record then gets the whole line, that word included.
            switch (line.AsSpan(0, blank))
            {
                case "MOVE_BEGIN": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectMoveBegin>(line)); break;
                case "MOVE_END": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectMoveEnd>(line)); break;
                case "SPAWNED": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectSpawned>(line)); break;
                case "DESPAWNED": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectDespawned>(line)); break;
                case "TRANSITION": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectTransition>(line)); break;
                case "NAME": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectNamed>(line)); break;
                case "ABILITIES": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectAbilities>(line)); break;
                case "SATIETY": p.RecvControlledObjectChange(ObjectChange.Deserialize<ObjectSatiety>(line)); break;
                // An unknown word is logged and the next line is read, while a line without any
                // blank ends the frame with an exception.
                default: Debug.LogWarning("Unhandled message: " + line); break;
            }
        }
    }

    private void HandleObjectUpdate(string ascii)
    {
        Debug.Log("Instances: " + ascii);
        // The whole frame text, keyword line included, goes to a single record instead of one per
        // line.
        m_processor.RecvControlledObjectUpdate(ObjectChange.Deserialize<ObjectUpdate>(ascii));
    }
}
