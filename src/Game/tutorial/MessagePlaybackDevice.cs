using System.Text;
using System.Text.Json;
using Engine;

namespace Game.tutorial;

/// <summary>
/// Replays one recording of server messages stored with their times: each message that has come due goes
/// to the playback callback (the demo scene's own parser), and a pause point stops the replay and calls
/// the pause callback until the owner resumes it. It is no connection: nothing can be sent through it.
/// </summary>
public sealed class MessagePlaybackDevice : Component
{
    /// <summary>The action that marks a pause point; any other action marks a message.</summary>
    public const string kPauseAction = "RECORD_PAUSE";

    /// <summary>A recording as stored: its records in playing order.</summary>
    public sealed class Wrapper
    {
        public List<Records>? recs;
    }

    /// <summary>One record: when it comes due (seconds from the start of playback), a message's bytes, or a pause point.</summary>
    public sealed class Records
    {
        public float time;
        /// <summary>One complete message as the connection hands it to the parser, one number 0 to 255 per byte.</summary>
        public int[]? bytes;
        public string? action = "";
    }

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private float m_timeOffset;
    private List<Records>? m_recs;
    private Action<string, byte[]>? m_playbackCB;
    private Action? m_pauseCB;
    private bool m_playback;
    private bool m_paused;
    private int m_pausesReached;

    /// <summary>The records not played yet, the next first; none before the first recording is loaded.</summary>
    public List<Records>? records => m_recs;

    /// <summary>Playback waits at a pause point.</summary>
    public bool paused => m_paused;

    /// <summary>How many pause points playback has come to.</summary>
    public int pausesReached => m_pausesReached;

    /// <summary>
    /// Replaces the records with the recording's; false, with the list kept as it was, when the text is no
    /// recording (not JSON, not an object, or a byte outside 0 to 255). The clock is not restarted.
    /// </summary>
    public bool LoadJsonRecording(string json)
    {
        try
        {
            var wrapper = JsonSerializer.Deserialize<Wrapper>(json ?? "", s_json) ?? throw new JsonException("the recording is empty");
            var recs = wrapper.recs ?? new List<Records>();
            foreach (var r in recs)
            {
                if (r == null) throw new JsonException("a record is null");
                if (r.bytes != null && r.bytes.Any(b => b is < 0 or > 255)) throw new JsonException($"a record at {r.time} s holds a number that is no byte");
            }
            m_recs = recs;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Debug.LogError("Fail to load json recording: " + e.Message);
            return false;
        }
    }

    public void SetPlaybackCallback(Action<string, byte[]>? callback) => m_playbackCB = callback;

    public void SetOnPauseCallback(Action? callback) => m_pauseCB = callback;

    /// <summary>Starts the replay: the current frame time is time 0 of the recording.</summary>
    public void PlaybackStart()
    {
        m_playback = true;
        m_timeOffset = Time.time;
    }

    /// <summary>
    /// Leaves a pause point: it is removed, and the clock is set so that the next record is due at once and
    /// the later ones keep their recorded distance from it. Nothing happens while not paused.
    /// </summary>
    public void ResumePause()
    {
        if (!m_paused) return;
        m_paused = false;
        if (m_recs == null || m_recs.Count == 0) return;
        m_recs.RemoveAt(0);
        if (m_recs.Count > 0) m_timeOffset = Time.time - m_recs[0].time;
    }

    /// <summary>Plays, in file order, every record that has come due this frame, up to the first pause point.</summary>
    protected override void Update()
    {
        if (m_recs == null || !m_playback) return;
        while (m_recs.Count > 0)
        {
            var r = m_recs[0];
            if (r.time > Time.time - m_timeOffset) return;
            if (r.action == kPauseAction)
            {
                if (m_paused) return;
                m_paused = true;
                m_pausesReached++;
                m_pauseCB?.Invoke();
                return;
            }
            var bytes = ToBytes(r.bytes);
            try
            {
                m_playbackCB?.Invoke(Encoding.ASCII.GetString(bytes), bytes);
            }
            catch (Exception e)
            {
                Debug.LogError($"A recorded message at {r.time} s could not be played: {e.Message}");
            }
            // The callback may have replaced the list (a new recording); the record played is the old list's.
            if (m_recs.Count > 0 && ReferenceEquals(m_recs[0], r)) m_recs.RemoveAt(0);
        }
    }

    private static byte[] ToBytes(int[]? numbers)
    {
        if (numbers == null) return Array.Empty<byte>();
        var bytes = new byte[numbers.Length];
        for (int i = 0; i < numbers.Length; i++) bytes[i] = (byte)numbers[i];
        return bytes;
    }
}
