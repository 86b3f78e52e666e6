using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.core;

namespace Game.family;

// The records that travel to and from the family-board service; public fields are the JSON keys, in order.

public sealed class HealthCheckResponse
{
    public Deadlocks deadlocks = new();
    public Default @default = new();

    public sealed class Deadlocks
    {
        public bool healthy;
        public string message = "";
    }

    public sealed class Default
    {
        public bool healthy;
        public string message = "";
    }
}

public sealed class ActionsSummary
{
    /// <summary>The action kind: <see cref="kLike"/> is a like.</summary>
    public int id;
    public int count;
    public bool hidden;
    public bool canAct;
    public bool acted;

    public const int kLike = 2;
}

public sealed class PostStream
{
    public List<Post>? posts;
    public List<int>? stream;
}

/// <summary>A topic, or a chunk of its posts, as the service sends it.</summary>
public sealed partial class GetTopicResponse
{
    public PostStream postStream = new();
    public int id;
    public string title = "";
    public string fancyTitle = "";
    public int postsCount;
    public int views;
    public int replyCount;
    public int likeCount;
    public int userId;
    public int currentPostNumber;
    public List<ActionsSummary>? actionsSummary;

    public IReadOnlyList<Post> posts => postStream?.posts ?? (IReadOnlyList<Post>)Array.Empty<Post>();
    public IReadOnlyList<int> stream => postStream?.stream ?? (IReadOnlyList<int>)Array.Empty<int>();
}

/// <summary>
/// One post. Two posts are equal when id, user, creation time and topic are; the content and
/// <see cref="updatedAt"/> take no part.
/// </summary>
public sealed partial class Post : IEquatable<Post>
{
    public int id;
    public string username = "";
    public string createdAt = "";
    public string updatedAt = "";
    public string cooked = "";
    public int postNumber;
    public bool yours;
    public int replyCount;
    public int quoteCount;
    public int reads;
    public int topicId;
    public string topicSlug = "";
    public List<ActionsSummary>? actionsSummary;

    public bool Equals(Post? other) => other is not null && other.id == id && other.username == username && other.createdAt == createdAt && other.topicId == topicId;
    public override bool Equals(object? obj) => Equals(obj as Post);
    public override int GetHashCode() => id.GetHashCode();
}

public sealed class CreatePostRequest
{
    public string message = "";
    /// <summary>The topic's slug, not its number.</summary>
    public string topicId = "";
    public LifeLog lifeLog = new();
}

public sealed class CreatePostResponse
{
    public Post? post;
}

public sealed class LikeRequest
{
    public int id;
    public string title = "";
}

public sealed class LikeResponse
{
    public string title = "";
    public int id;
    public int likes;
}

public sealed class GetTopicPostersResponse
{
    public string lazyTopicId = "";
    public int topicId;
    public List<int>? playerIds;
}

public sealed class GetTopicChunkData
{
    public int topicId;
    public List<int>? chunkIds;
}

/// <summary>The flags other users set on a post, read from its content's trailing object.</summary>
public sealed class PostFlagData
{
    public int numberOfFlags;
    public string flagUser1 = "";
    public string flagUser2 = "";
    public string flagUser3 = "";
}

/// <summary>The poster's life as posted, its birth time as decimal text.</summary>
public sealed class IntermediateLifeLog
{
    public int playerId;
    public string serverId = "";
    public int parentId;
    public int displayId;
    public int zarId;
    public bool male;
    public string? birthTime;
    public string name = "";
    public List<int>? childIds;
    public float age;
    public int killerId;
    public int generation;
    public string lastWords = "";

    /// <summary>Every field copied; the birth time parsed as a decimal integer (absent: 0).</summary>
    public LifeLog ToLifeLog() => new()
    {
        playerId = playerId,
        serverId = serverId,
        parentId = parentId,
        displayId = displayId,
        zarId = zarId,
        male = male,
        birthTime = string.IsNullOrEmpty(birthTime) ? 0 : long.Parse(birthTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
        name = name,
        childIds = childIds,
        age = age,
        killerId = killerId,
        generation = generation,
        lastWords = lastWords,
    };
}

// Reading a post's content: its paragraphs, then one flat JSON object the service adds at the very end.
public sealed partial class Post
{
    private static readonly string[] kRemovedTags = ["<p>", "</p>", "<pre>", "</pre>", "<code>", "</code>", "<br>"];

    private RequestException Malformed() => new("There seems to be an incorrectly formatted post in topic " + topicId.ToString(CultureInfo.InvariantCulture), false, false, 0);

    /// <summary>The shown text: the paragraphs without their tags, character references decoded.</summary>
    public string GetPost()
    {
        var content = cooked ?? "";
        var end = content.LastIndexOf("/p>", StringComparison.Ordinal);
        if (end < 0) throw Malformed();
        var text = content[..(end + 3)];
        foreach (var tag in kRemovedTags) text = text.Replace(tag, "", StringComparison.Ordinal);
        return HtmlText.Decode(text);
    }

    public PostFlagData GetFlagData() => ReadTrailing<PostFlagData>() ?? throw new InvalidDataException("Post data missing");

    public LifeLog GetLifeLog()
    {
        var life = ReadTrailing<IntermediateLifeLog>() ?? throw new InvalidDataException("Not from a life log.");
        life.childIds ??= new List<int>();
        return life.ToLifeLog();
    }

    private T? ReadTrailing<T>() where T : class
    {
        var content = (cooked ?? "").Replace("\n", "", StringComparison.Ordinal);
        var start = content.LastIndexOf('{');
        if (start < 0 || !content.EndsWith('}')) throw Malformed();
        var json = content[start..].Replace("<br>", "", StringComparison.Ordinal).Replace('\u201C', '"').Replace('\u201D', '"');
        return JsonSerializer.Deserialize<T>(json, WebRequest.kJson);
    }
}

/// <summary>HTML character references: the named ones of the HTML table, and decimal and hexadecimal numbers.</summary>
public static class HtmlText
{
    public static string Decode(string text)
    {
        if (text.IndexOf('&') < 0) return text;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '&') { sb.Append(c); i++; continue; }
            var semi = text.IndexOf(';', i + 1);
            if (semi > i + 1 && semi - i <= 40 && Reference(text.AsSpan(i + 1, semi - i - 1)) is { } decoded)
            {
                sb.Append(decoded);
                i = semi + 1;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static string? Reference(ReadOnlySpan<char> name)
    {
        if (name[0] == '#')
        {
            var hex = name.Length > 1 && (name[1] == 'x' || name[1] == 'X');
            var digits = name[(hex ? 2 : 1)..];
            if (digits.Length == 0 || !int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return null;
            // Nothing, a surrogate or beyond the code space reads as the replacement character, as HTML has it.
            if (code == 0 || code > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF) return "\uFFFD";
            if (AngleSharp.Html.HtmlEntityProvider.IsInCharacterTable(code)) return AngleSharp.Html.HtmlEntityProvider.GetSymbolFromTable(code);
            return char.ConvertFromUtf32(code);
        }
        foreach (var ch in name) if (!char.IsAsciiLetterOrDigit(ch)) return null;
        return AngleSharp.Html.HtmlEntityProvider.Resolver.GetSymbol(name.ToString() + ";") ?? AngleSharp.Html.HtmlEntityProvider.Resolver.GetSymbol(name.ToString());
    }
}
