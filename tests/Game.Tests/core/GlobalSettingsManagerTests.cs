/*
 * Checks that player settings get their defaults, are written to PlayerPrefs, take effect on the
 * engine and come back after a restart. Each test reads GlobalSettingsManager.instance under its
 * own HeadlessHost and compares three places: the property, the stored key and the effect, such as
 * frame rate, screen orientation, language or mixer level. The restart test opens two hosts in
 * turn on one data folder. These places may differ on purpose, as with an overridden camera size
 * or an unknown level.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class GlobalSettingsManagerTests
{
    /// <summary>
    /// Keeps each call in order, so a test can see how often a level was set as well as its last
    /// value.
    /// </summary>
    private sealed class RecordingMixer : IAudioMixer
    {
        public readonly List<(string, float)> sets = new();
        public void SetFloat(string parameter, float decibels) => sets.Add((parameter, decibels));
    }

    [Fact]
    public void FreshInstallDefaultsAreAppliedAndWrittenBack()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        var s = GlobalSettingsManager.instance;

        Assert.Equal(1, s.targetFPSLevel);
        // Level 1 stands for 60 frames per second; the restart test shows level 0 giving 30.
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, s.cameraSizeLevel);
        Assert.Equal("", s.firstLanguage);
        Assert.True(s.tutorialMode);
        Assert.True(s.useBWFForSpeeches);
        Assert.False(s.muteSound);
        Assert.Equal(2, s.orientationMode);
        // Mode 2 gives auto rotation, while mode 0 gives portrait in the restart test.
        Assert.Equal(EScreenOrientation.AutoRotation, host.headlessPlatform.appliedOrientation);
        Assert.False(s.checkTogglePolicy);
        Assert.False(s.aboutInfoDisplayed);
        Assert.False(s.nudityInGame);
        Assert.Empty(s.extraPlayBenefitItems);

        // Loading on a fresh install also stores the defaults, so these keys exist although no
        // setter was called.
        string[] writtenBack =
        {
            GlobalSettingsManager.kTargetFPSLevelTag, GlobalSettingsManager.kCameraSizeLevelTag, GlobalSettingsManager.kFirstLanguageTag,
            GlobalSettingsManager.kSecondLanguageTag, GlobalSettingsManager.kEnterTutorialModeTag, GlobalSettingsManager.kUseBWFForSpeechesTag,
            GlobalSettingsManager.kMuteSoundTag, GlobalSettingsManager.kGestureVideoPlayedTag, GlobalSettingsManager.kOrientationModeTag,
            GlobalSettingsManager.kEverRetrievedPrivateServersTag, GlobalSettingsManager.kCheckTogglePolicy,
        };
        // The key is passed as the message too, so a failure names the missing one.
        Assert.All(writtenBack, k => Assert.True(PlayerPrefs.HasKey(k), k));
        // These two keys are not written back: they appear only after their setter has been used.
        Assert.False(PlayerPrefs.HasKey(GlobalSettingsManager.kNudeInGameTag));
        Assert.False(PlayerPrefs.HasKey(GlobalSettingsManager.kCreditDisplayedTag));
    }

    [Fact]
    public void EveryStoredSettingSurvivesARestartAndIsAppliedAgain()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        var mixer = new RecordingMixer();
        // Disposing this host before the next one opens the folder is what makes the second block
        // a restart.
        using (var host = new HeadlessHost(data, CoreTestSupport.appAssets))
        {
            var s = GlobalSettingsManager.instance;
            s.nudityInGame = true;
            s.nudityInLobby = false;
            s.targetFPSLevel = 0;
            Assert.Equal(30, Application.targetFrameRate);
            s.cameraSizeLevel = -1;
            s.firstLanguage = "zh";
            Assert.Equal("zh", LocalizationTable.currentLanguageCode);
            s.secondLanguage = "ja";
            s.tutorialMode = false;
            s.useBWFForSpeeches = false;
            s.muteSound = true; // no mixer yet: stored only
            s.gestureVideoPlayed = true;
            s.orientationMode = 0;
            Assert.Equal(EScreenOrientation.Portrait, host.headlessPlatform.appliedOrientation);
            s.everRetrievedPrivateServers = true;
            s.checkTogglePolicy = true;
            s.aboutInfoDisplayed = true;
        }

        using (var host = new HeadlessHost(data, CoreTestSupport.appAssets))
        {
            // Set before this host first reads the instance, so that the stored mute can reach the
            // mixer while the settings are loaded.
            GlobalSettingsManager.audioMixer = mixer;
            var s = GlobalSettingsManager.instance;
            Assert.Equal(1, PlayerPrefs.GetInt(GlobalSettingsManager.kNudeInGameTag));
            Assert.Equal(0, PlayerPrefs.GetInt(GlobalSettingsManager.kNudeInLobbyTag));
            // The stored 1 survives the restart, as checked above, but the property does not take
            // it over and reads false.
            Assert.False(s.nudityInGame);
            Assert.Equal(0, s.targetFPSLevel);
            Assert.Equal(30, Application.targetFrameRate);
            Assert.Equal(-1, s.cameraSizeLevel);
            Assert.Equal("zh", s.firstLanguage);
            Assert.Equal("zh", LocalizationTable.currentLanguageCode);
            Assert.Equal("ja", s.secondLanguage);
            Assert.False(s.tutorialMode);
            Assert.False(s.useBWFForSpeeches);
            Assert.True(s.muteSound);
            // Exactly one call is expected: loading applies the mute once, as -80 decibels.
            Assert.Equal(new[] { ("masterVolume", -80f) }, mixer.sets);
            Assert.True(s.gestureVideoPlayed);
            Assert.Equal(0, s.orientationMode);
            Assert.Equal(EScreenOrientation.Portrait, host.headlessPlatform.appliedOrientation);
            Assert.True(s.everRetrievedPrivateServers);
            Assert.True(s.checkTogglePolicy);
            Assert.True(s.aboutInfoDisplayed);

            s.muteSound = false;
            // Unmuting sets 0 decibels, which leaves the volume unchanged.
            Assert.Equal(("masterVolume", 0f), mixer.sets[^1]);
            GlobalSettingsManager.audioMixer = EngineAudioMixer.main;
            s.muteSound = true;
            // With the engine's mixer in place, the level is read back from AudioMixer itself
            // instead of from a recorded call.
            Assert.True(AudioMixer.GetFloat("masterVolume", out var db) && db == -80f);
        }
    }

    /// <summary>
    /// The half size is 5.3 times the scaler: 5.3 * 1.33 = 7.049 and 5.3 * 0.8 = 4.24. Levels -1
    /// and -3 share the scaler 0.8. In the last two rows the override decides, so a stored 1 with
    /// override 0 gives 1.0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 1.0f, 5.3f)]
    [InlineData(2, false, 0, 1.33f, 7.049f)]
    [InlineData(-3, false, 0, 0.8f, 4.24f)]
    [InlineData(1, true, 0, 1.0f, 5.3f)]
    [InlineData(0, true, -1, 0.8f, 4.24f)]
    public void CameraSizeLevelAndDerivedValues(int stored, bool useOverride, int overrideLevel, float scaler, float halfSize)
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        var s = GlobalSettingsManager.instance;
        s.cameraSizeLevel = stored;
        s.useCamSizeOverride = useOverride;
        s.cameraSizeOverride = overrideLevel;
        Assert.Equal(useOverride ? overrideLevel : stored, s.cameraSizeLevel);
        // Both floats are compared without tolerance, so a change in the order of the arithmetic
        // can break these rows.
        Assert.Equal(scaler, s.cameraSizeWdScaler);
        Assert.Equal(halfSize, s.halfWdSizeAlongLongestAxis);
        // The override changes only what is read; the stored level stays as the setter left it.
        Assert.Equal(stored, PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag));
    }

    [Fact]
    public void UnknownLevelsAreStoredButChangeNothingAndCreditsFollowTheVersion()
    {
        using var host = new HeadlessHost(assetsPath: CoreTestSupport.appAssets);
        var s = GlobalSettingsManager.instance;
        s.targetFPSLevel = 7;
        s.orientationMode = 9;
        // Still the value from the default level 1, because 7 selects no frame rate. The number
        // itself is stored all the same.
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(EScreenOrientation.AutoRotation, host.headlessPlatform.appliedOrientation);
        Assert.Equal(7, PlayerPrefs.GetInt(GlobalSettingsManager.kTargetFPSLevelTag));
        Assert.Equal(9, s.orientationMode);

        s.aboutInfoDisplayed = true;
        Assert.True(s.aboutInfoDisplayed);
        VersionManager.instance.data = 2;
        // The flag is tied to the version in which it was set, so a new version number turns it
        // off without a write.
        Assert.False(s.aboutInfoDisplayed);
        s.aboutInfoDisplayed = false;
        // Clearing the flag stores a word that stands for no version, instead of removing the key.
        Assert.Equal("never", PlayerPrefs.GetString(GlobalSettingsManager.kCreditDisplayedTag));
    }
}
