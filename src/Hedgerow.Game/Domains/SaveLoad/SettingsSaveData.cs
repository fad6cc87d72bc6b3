/*
 * The initialisers are the first-run settings: they stand when no record can be read, and for a
 * member missing from a saved one.
 */
namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "settings_data".</summary>
public sealed class SettingsSaveData
{
    public bool isMusicOn = true;
    public bool isSoundOn = true;
    public bool isVibrationOn = true;
    public float aimSensitivity = 1f;
    public bool isPowerSaveModeOn;
}
