namespace Game.sdk;

/// <summary>
/// The JSON keys of a record property: alternatives separated by "|"; reading accepts any, writing uses
/// the first. No record carries one today; the adapter honours them for records that need another key.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public abstract class BaseKeyAttribute : Attribute
{
    /// <summary>The reading marks of one property carry at most this many alternatives in all.</summary>
    public const int kMaxAlternatives = 100;

    protected BaseKeyAttribute(string key) { Key = key ?? ""; }

    public string Key { get; }

    public string[] alternatives => Key.Split('|');

    public string first => alternatives[0];
}

/// <summary>A property that is left out of reading, writing or both.</summary>
[AttributeUsage(AttributeTargets.Property)]
public abstract class BaseKeyIgnoreAttribute : Attribute { }

/// <summary>Keys for reading and writing.</summary>
public sealed class JsonKeyAttribute : BaseKeyAttribute { public JsonKeyAttribute(string key) : base(key) { } }

/// <summary>Keys for reading only.</summary>
public sealed class JsonKeyInAttribute : BaseKeyAttribute { public JsonKeyInAttribute(string key) : base(key) { } }

/// <summary>The key for writing only.</summary>
public sealed class JsonKeyOutAttribute : BaseKeyAttribute { public JsonKeyOutAttribute(string key) : base(key) { } }

/// <summary>Neither read nor written.</summary>
public sealed class JsonKeyIgnoreAttribute : BaseKeyIgnoreAttribute { }

/// <summary>Not read.</summary>
public sealed class JsonKeyInIgnoreAttribute : BaseKeyIgnoreAttribute { }

/// <summary>Not written.</summary>
public sealed class JsonKeyOutIgnoreAttribute : BaseKeyIgnoreAttribute { }
