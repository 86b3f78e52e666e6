namespace Game.core;

/// <summary>Fetches the operator's advert configuration; the start-up waits for it to end, the client reads nothing of it.</summary>
public sealed class AdvertConfigurationRequest : PaasRequest
{
    public AdvertConfigurationRequest() => Initialize(PaasUrl.Adconf, kTimeoutMs);
}
