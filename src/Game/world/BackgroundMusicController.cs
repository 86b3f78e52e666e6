using Engine;
using Game.core;

namespace Game.world;

/// <summary>Plays a scene's music pieces spread over one life, each ending with its share of the time.</summary>
public sealed class BackgroundMusicController : Component
{
    public const float lifeTime = 3605f;

    public List<AudioClip?> musicPieces = new();
    private AudioSource? m_audioSrc;

    /// <summary>A controller on a new scene object with its flat (not placed) audio source and the pieces loaded from their paths.</summary>
    public static BackgroundMusicController Create(string name, IEnumerable<string> piecePaths)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.mixerParameter = GlobalSettingsManager.kMasterVolumeParameter;
        var music = go.AddComponent<BackgroundMusicController>();
        foreach (var path in piecePaths) music.musicPieces.Add(Resources.Load<AudioClip>(path));
        return music;
    }

    protected override void Start()
    {
        m_audioSrc = GetComponent<AudioSource>();
        StartCoroutine(PlayPieces());
    }

    private System.Collections.IEnumerator PlayPieces()
    {
        var n = musicPieces.Count;
        if (n == 0 || m_audioSrc == null) yield break;
        var section = lifeTime / n;
        foreach (var piece in musicPieces)
        {
            // A piece longer than its share starts with its share, at once.
            var delay = piece is null ? section : MathF.Max(0f, section - piece.length);
            m_audioSrc!.clip = piece;
            if (delay > 0) yield return new WaitForSeconds(delay);
            if (piece is not null) m_audioSrc.Play();
            var rest = section - delay;
            if (rest > 0) yield return new WaitForSeconds(rest);
        }
    }
}
