// Front end: the player's settings as the preferences store keeps them, and what they switch. The menu's
// switches write them; every start applies them before the first scene, so a choice holds in every scene
// and in every later run.
//   "click"   0 sound on, 1 sound off (every effect and interface sound)
//   "music"   0 music on, 1 music off
//   "quality" the graphics quality chosen in the menu: 1 GOOD, 2 BEST (absent: BEST)
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Game;

public static class GameSettings
{
    public const string SoundKey = "click";
    public const string MusicKey = "music";
    public const string QualityKey = "quality";
    /// <summary>The quality level behind the GOOD face of the menu's switch.</summary>
    public const int Good = 1;
    /// <summary>The quality level behind the BEST face.</summary>
    public const int Best = 2;

    public static bool SoundOn(PreferencesStore prefs) => prefs.GetInt(SoundKey, 0) == 0;
    public static bool MusicOn(PreferencesStore prefs) => prefs.GetInt(MusicKey, 0) == 0;

    /// <summary>Applies the stored choices to the mixer and the graphics (BEST while no quality has been chosen).</summary>
    public static void ApplyStored(PreferencesStore prefs)
    {
        AudioMixer.EffectsMuted = !SoundOn(prefs);
        AudioMixer.MusicMuted = !MusicOn(prefs);
        Graphics.QualityLevel = StoredQuality(prefs);
    }

    /// <summary>The quality level the stored choice stands for: GOOD's or BEST's, BEST when nothing is stored.</summary>
    public static int StoredQuality(PreferencesStore prefs) => prefs.GetInt(QualityKey, Best) <= Good ? Good : Best;

    public static void SetSound(PreferencesStore prefs, bool on)
    {
        prefs.SetInt(SoundKey, on ? 0 : 1);
        AudioMixer.EffectsMuted = !on;
    }

    public static void SetMusic(PreferencesStore prefs, bool on)
    {
        prefs.SetInt(MusicKey, on ? 0 : 1);
        AudioMixer.MusicMuted = !on;
    }

    public static void SetQuality(PreferencesStore prefs, int level)
    {
        prefs.SetInt(QualityKey, level);
        Graphics.QualityLevel = level;
    }
}
