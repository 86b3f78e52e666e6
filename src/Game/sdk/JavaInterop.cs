using System.Reflection;
using Engine;

namespace Game.sdk;

/// <summary>A Java class bound by name: its static methods.</summary>
public interface IJavaClass
{
    T CallStatic<T>(string method, params object?[] args);
}

/// <summary>A Java object handed to the game: its methods.</summary>
public interface IJavaObject
{
    T Call<T>(string method, params object?[] args);
}

/// <summary>What binds Java classes on a platform that has a Java runtime.</summary>
public interface IJavaRuntime
{
    /// <summary>The class of that name; throws <see cref="JavaException"/> when there is none.</summary>
    IJavaClass BindClass(string className);
}

/// <summary>A Java interface implemented by the game; the Java side calls its methods on its own threads.</summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface) { this.javaInterface = javaInterface; }

    public string javaInterface { get; }
}

/// <summary>A failed Java call or a class that cannot be bound.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
}

/// <summary>
/// Our own small Java-interop layer, what the SDK bridge needs of Java: static methods of classes bound by
/// name, methods of Java objects and interface proxies. A platform with a Java runtime installs it in
/// <see cref="runtime"/>; this build binds no class, so every bind fails and the bridge's Android client
/// stays without its class.
/// </summary>
public static class JavaInterop
{
    private static readonly RunValue<IJavaRuntime?> s_runtime = new((IJavaRuntime?)null);

    public static IJavaRuntime? runtime { get => s_runtime.value; set => s_runtime.value = value; }

    public static IJavaClass BindClass(string className)
        => runtime is { } rt ? rt.BindClass(className) : throw new JavaException("java.lang.ClassNotFoundException: " + className + " (no Java runtime on this platform)");
}

/// <summary>
/// The engine's delivery of a text message to a method of a named engine object, as the component sends
/// its results: the active root object of that name, and the first of its components with a public method
/// of that name taking one text.
/// </summary>
public static class EngineMessages
{
    /// <summary>Delivers now, on the calling (main) thread; false when no such object or method exists.</summary>
    public static bool Send(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target is null) return false;
        foreach (var component in target.components)
        {
            var method = component.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            if (method is null) continue;
            try { method.Invoke(component, new object[] { message }); }
            catch (TargetInvocationException e) when (e.InnerException is { } inner) { Debug.LogException(inner); }
            return true;
        }
        return false;
    }
}
