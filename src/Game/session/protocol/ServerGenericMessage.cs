using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.session;

/// <summary>
/// A free-form notice from the server: a text per language with numbered placeholders, typed arguments
/// for them, how long it must and may stay, and whether it is only for a playing own player.
/// </summary>
public sealed class ServerGenericMessage
{
    public LanguageVariedText? format;
    public GenericArgument[]? args;
    public float minShowSeconds;
    public float maxShowSeconds;
    public bool isPrivate;

    /// <summary>The language code whose variant <see cref="format"/> shows.</summary>
    public string? language => format?.language;

    /// <summary>
    /// The text for the player's language with every placeholder filled, as a rich text: the format's own markup
    /// stays, while a text argument (a player's name, say) is escaped and shows as written. A missing argument is
    /// an error, and so is a text that grows past <see cref="WireLimits.kMaxTextChars"/> (placeholders repeat
    /// their arguments).
    /// </summary>
    public string Print()
    {
        if (format == null) throw new FormatException("Notification without format");
        var text = format.text ?? throw new FormatException("Notification format without text");
        var values = args ?? Array.Empty<GenericArgument>();
        // Each argument is converted once, however often its placeholder comes.
        var shown = new string?[values.Length];
        return FillPlaceholders(text, n =>
        {
            if (n >= values.Length) throw new FormatException($"Placeholder {{{n}}} has no argument");
            return shown[n] ??= values[n].ToObject() switch
            {
                string plain => TextLayout.Escape(plain),
                var notice => notice?.ToString() ?? "",
            };
        });
    }

    /// <summary>Replaces "{n}" and "{n:label}" by the text of argument n; doubled braces give single ones.</summary>
    internal static string FillPlaceholders(string text, Func<int, string> argument)
    {
        var sb = new StringBuilder(Math.Min(text.Length, WireLimits.kMaxTextChars) + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { sb.Append('}'); i++; continue; }
                throw new FormatException("Unmatched '}' in notification format");
            }
            if (c != '{')
            {
                sb.Append(c);
                continue;
            }
            if (i + 1 < text.Length && text[i + 1] == '{') { sb.Append('{'); i++; continue; }
            int close = text.IndexOf('}', i + 1);
            if (close < 0) throw new FormatException("Unclosed '{' in notification format");
            var inside = text.AsSpan(i + 1, close - i - 1);
            int colon = inside.IndexOf(':');
            var number = colon < 0 ? inside : inside[..colon];
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                throw new FormatException("Bad placeholder in notification format");
            sb.Append(argument(n));
            if (sb.Length > WireLimits.kMaxTextChars) break;
            i = close;
        }
        if (sb.Length > WireLimits.kMaxTextChars) throw new FormatException($"Notification above {WireLimits.kMaxTextChars} characters");
        return sb.ToString();
    }

    /// <summary>One argument: plain text, Base64 text, or the full name of a notice class built from the value.</summary>
    public sealed class GenericArgument
    {
        public string? type;
        public string? value;

        /// <summary>The argument's value object; any failure inside gives the raw value text.</summary>
        public object? ToObject()
        {
            var raw = value ?? "";
            try
            {
                if (type == "plain") return raw;
                if (type == "base64")
                {
                    var pieces = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return string.Join(" ", pieces.Select(p => Encoding.UTF8.GetString(Convert.FromBase64String(p))));
                }
                var cls = NoticeClassRegistry.Find(type);
                if (cls == null) return raw;
                if (raw.Length == 0) return CreateWithoutArguments(cls);
                char separator = raw.Contains(',') ? ',' : ' ';
                var tokens = raw.TrimStart().Split(separator, StringSplitOptions.RemoveEmptyEntries);
                foreach (var ctor in cls.GetConstructors())
                {
                    if (TryBuild(ctor, tokens, separator, out var instance)) return instance;
                }
                return raw;
            }
            catch (Exception)
            {
                return raw;
            }
        }

        /// <summary>An instance from a constructor without parameters, or from one whose parameters all have defaults.</summary>
        private static object? CreateWithoutArguments(Type cls)
        {
            foreach (var ctor in cls.GetConstructors())
            {
                var parameters = ctor.GetParameters();
                if (parameters.All(p => p.HasDefaultValue)) return ctor.Invoke(parameters.Select(p => p.DefaultValue).ToArray());
            }
            return Activator.CreateInstance(cls);
        }

        private static bool TryBuild(ConstructorInfo ctor, string[] tokens, char separator, out object? instance)
        {
            instance = null;
            var parameters = ctor.GetParameters();
            if (parameters.Length < tokens.Length) return false;
            var values = new object?[parameters.Length];
            try
            {
                for (int i = 0; i < parameters.Length; i++)
                {
                    var p = parameters[i];
                    bool last = i == parameters.Length - 1;
                    if (last && p.ParameterType.IsArray)
                    {
                        var element = p.ParameterType.GetElementType()!;
                        var rest = tokens.Skip(i).ToArray();
                        var array = Array.CreateInstance(element, rest.Length);
                        for (int k = 0; k < rest.Length; k++) array.SetValue(Convert.ChangeType(rest[k], element, CultureInfo.InvariantCulture), k);
                        values[i] = array;
                    }
                    else if (last && p.ParameterType == typeof(string))
                    {
                        values[i] = i < tokens.Length ? string.Join(separator, tokens.Skip(i)) : "";
                    }
                    else if (i < tokens.Length)
                    {
                        values[i] = Convert.ChangeType(tokens[i], p.ParameterType, CultureInfo.InvariantCulture);
                    }
                    else if (p.HasDefaultValue)
                    {
                        values[i] = p.DefaultValue;
                    }
                    else return false;
                }
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                return false;
            }
            instance = ctor.Invoke(values);
            return true;
        }
    }
}

/// <summary>
/// The notice classes a notification argument may name. Only these names are ever resolved; any other
/// type name gives the argument's raw value, so nothing outside this list is instantiated from the wire.
/// </summary>
public static class NoticeClassRegistry
{
    public static readonly string[] kNoticeClassNames =
    {
        "ObserveUtils.AlreadyCursed", "ObserveUtils.ChildRelatedBanish", "ObserveUtils.CurseFailed",
        "ObserveUtils.CurseSuccess", "ObserveUtils.GeoBanishmentTeleport", "ObserveUtils.PlayedCursedSelf",
        "ObserveUtils.PlayedIdOnCoolDown", "ObserveUtils.PlayerBornCursed", "ObserveUtils.RebirthBlockedByGeoBanishment",
        "ObserveUtils.RebirthFailed",
    };

    // Classes registered and names resolved in this run; a new host starts with none.
    private static readonly RunValue<Dictionary<string, Type?>> s_types = new(() => new(StringComparer.Ordinal));

    /// <summary>Binds one of the fixed names to a class (tests, or a class outside the client's assembly).</summary>
    public static void Register(string fullName, Type type)
    {
        if (Array.IndexOf(kNoticeClassNames, fullName) < 0)
            throw new ArgumentException("Not a notice class name: " + fullName, nameof(fullName));
        var types = s_types.value;
        lock (types) types[fullName] = type;
    }

    /// <summary>The class of a fixed name, found among the client's own classes; none for any other name.</summary>
    public static Type? Find(string? fullName)
    {
        if (fullName == null || Array.IndexOf(kNoticeClassNames, fullName) < 0) return null;
        var types = s_types.value;
        lock (types)
        {
            if (!types.TryGetValue(fullName, out var type))
            {
                type = typeof(NoticeClassRegistry).Assembly.GetType(fullName, false);
                types[fullName] = type;
            }
            return type;
        }
    }
}
