using System.Globalization;
using Engine.UI;
using Game.core;

namespace Game.animation;

public sealed partial class CustomAnimEditingUIController
{
    public const string kRunsIntoLaterTerm = "Not recorded, it would run into a later section: {0:tracks and seconds}";
    public const string kTracksNeedTerm = "{0:tracks} {1:seconds} s";
    public const string kNameSeparatorTerm = ", ";
    public const string kReasonSeparatorTerm = "; ";

    /// <summary>
    /// The snapshot button of the full editor: every track takes a separate snapshot at the cursor. A track that
    /// refuses keeps the figure's part as it is, so what the user set there (a typed speech, a pose) is still
    /// there to snap elsewhere; where the user could have set it, a toast says why it was not recorded.
    /// </summary>
    private void TakeSeparateSnapshots()
    {
        var cursor = timeCursor.value;
        var refused = new List<BaseAnimationTrack>();
        var unexplained = new List<BaseAnimationTrack>();
        foreach (var track in m_tracks.OfType<BaseAnimationTrack>())
        {
            // Read before the snapshot: the user could change this part here only outside every section.
            var editable = !track.locked && track.GetCurr(cursor) is null;
            if (track.TakeSnapshot(-1, out _)) continue;
            refused.Add(track);
            if (editable) unexplained.Add(track);
        }
        foreach (var track in refused) track.allowPlayback = false;
        OnTimeChanged(cursor);
        foreach (var track in refused) track.allowPlayback = true;
        if (unexplained.Count > 0) Toast.Show(RefusalText(unexplained), true);
    }

    /// <summary>The refused tracks by the rows' names, with the seconds they needed (tracks that needed as long, together).</summary>
    private static string RefusalText(List<BaseAnimationTrack> tracks)
    {
        var needs = tracks.GroupBy(t => t.snapshotLength).Select(g => CultureManager.Format(CultureManager.Tr.ui(kTracksNeedTerm),
            string.Join(CultureManager.Tr.ui(kNameSeparatorTerm), g.Select(TrackTemplate.NameOf)),
            g.Key.ToString("0.##", CultureInfo.InvariantCulture)));
        return CultureManager.Format(CultureManager.Tr.ui(kRunsIntoLaterTerm), string.Join(CultureManager.Tr.ui(kReasonSeparatorTerm), needs));
    }
}
