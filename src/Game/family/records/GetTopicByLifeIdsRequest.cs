namespace Game.family;

/// <summary>The topic of the first life asked with every life's player id; nothing reads its answer.</summary>
public sealed class GetTopicByLifeIdsRequest : BoardRequest
{
    /// <summary>No lives fails at once, sending nothing.</summary>
    public GetTopicByLifeIdsRequest(IReadOnlyList<LifeLog>? lifelogs)
    {
        if (lifelogs is null || lifelogs.Count == 0)
        {
            Refuse(new ArgumentException("Lifelogs cannot be empty"));
            return;
        }
        Send("GET", "/discourse/topicByLifeIds/v1/" + Segment(DiscourseManager.TopicSlug(lifelogs[0].zarId, lifelogs[0].serverId)),
            Query("life_ids", lifelogs.Select(l => l.playerId).ToList()), null, authorised: true, log: true);
    }
}
