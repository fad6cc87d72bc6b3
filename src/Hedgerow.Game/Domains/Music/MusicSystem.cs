using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Music;

/// <summary>The menu music, the chapter ambience during a level, the music switch and the lower music pitch in bullet time.</summary>
public sealed class MusicSystem
{
    public const float BulletTimePitch = 0.5f;

    public BoolVariable isBulletTime;
    public BoolVariable isMusicOn;
    /// <summary>Key of the menu music; empty for none.</summary>
    public string menuMusic;
    /// <summary>Whether a level is being played (the level-wide playing flag).</summary>
    public BoolVariable? isPlaying;
    /// <summary>The chapter being played, for the ambience when music is switched back on.</summary>
    public Func<ChapterItem?>? currentChapter;
    private SoundController? _lastPlayedMusic;
    private SoundController? _ambianceSound;

    public MusicSystem(BoolVariable isMusicOn, BoolVariable isBulletTime, string menuMusic = "menu_music")
    {
        this.isMusicOn = isMusicOn;
        this.isBulletTime = isBulletTime;
        this.menuMusic = menuMusic;
    }

    public SoundController? LastPlayedMusic => _lastPlayedMusic ? _lastPlayedMusic : null;

    public SoundController? AmbianceSound => _ambianceSound ? _ambianceSound : null;

    public void Init()
    {
        isBulletTime.ValueChanged += OnBulletTimeChange;
        isMusicOn.ValueChanged += OnMusicStateChange;
    }

    public void PlayMenuMusic()
    {
        if (!string.IsNullOrEmpty(menuMusic)) PlayMusic(menuMusic);
    }

    public void PlayMusic(string key)
    {
        if (!isMusicOn.Value) return;
        LastPlayedMusic?.Stop();
        SoundManager.PlayMusic(key, 1f, null, created => _lastPlayedMusic = created);
    }

    public void PlayAmbienceSound(ChapterItem? chapterItem)
    {
        if (!isMusicOn.Value || chapterItem == null || string.IsNullOrEmpty(chapterItem.soundRef)) return;
        var path = SoundParent.ResourcePrefix + chapterItem.soundRef;
        if (!Engine.Engine.Current.Resources.Exists(path)) return;
        var item = Resources.Load<SoundItem>(path);
        if (item != null) PlayAmbianceSound(item);
    }

    public void PlayAmbianceSound(SoundItem item)
    {
        if (item.items.Count == 0 || item.items[0] == null) return;
        // Played by the item's key, so a second ambience of the chapter does not start while the first still plays.
        SoundManager.PlayMusic(item.items[0]!, item.name, created => _ambianceSound = created);
    }

    public void StopAmbienceSound()
    {
        if (AmbianceSound == null) return;
        _ambianceSound!.Stop();
        _ambianceSound = null;
    }

    public void OnMusicStateChange(bool on)
    {
        if (on)
        {
            if (isPlaying?.Value == true) PlayAmbienceSound(currentChapter?.Invoke());
            else PlayMenuMusic();
            return;
        }
        StopAmbienceSound();
        LastPlayedMusic?.Stop();
    }

    public void OnBulletTimeChange(bool enabled)
    {
        var music = LastPlayedMusic;
        if (music?.source != null) music.source.pitch = enabled ? BulletTimePitch : 1f;
    }
}
