using Engine;

namespace Game.core;

/// <summary>The custom analytics events the client sends.</summary>
public static class AnalyticsUtils
{
    private static readonly RunValue<Action<string, IReadOnlyDictionary<string, object>>?> s_sender =
        new((Action<string, IReadOnlyDictionary<string, object>>?)null);

    /// <summary>Delivers an event (name, parameters) to the analytics service; without one the event is logged.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>>? sender
    {
        get => s_sender.value;
        set => s_sender.value = value;
    }

    /// <summary>A rewarded video was watched to the end; <paramref name="AdSource"/> says where it was offered.</summary>
    public static void OnVideoAdPlayed(string AdSource) => Send("video ad", "source", AdSource);

    /// <summary>A game started: "normal play" or "observer".</summary>
    public static void OnGameStarted(string mode) => Send("game played", "mode", mode);

    private static void Send(string name, string parameter, string value)
    {
        var parameters = new Dictionary<string, object> { [parameter] = value ?? "" };
        var send = sender;
        if (send is null) Debug.Log($"Analytics event \"{name}\": {parameter} = {value}");
        else send(name, parameters);
    }
}
