namespace Game.sdk;

/// <summary>
/// Carries SDK calls to one implementation of the publisher's component: the API name and the call's JSON
/// go out; records come back at once, callback results later through the receiver.
/// </summary>
public abstract class QenClient
{
    /// <summary>Runs an API; the text the component returns at once, or null.</summary>
    public abstract string? invoke(string apiName, string jsonStr);

    /// <summary>Whether the component has this API.</summary>
    public abstract bool isSupport(string apiName);

    /// <summary>Names the engine object and its method that asynchronous results are delivered to.</summary>
    public abstract bool setCallbackDefault(string callbackFuncName, string callbackObjectName);
}

/// <summary>The name a client type goes by in its receiver's object name, when it is not the type's full name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class QenClientNameAttribute : Attribute
{
    public QenClientNameAttribute(string name) { this.name = name; }

    public string name { get; }
}
