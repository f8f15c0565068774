namespace Buccaneer.Game;

/// <summary>Kinds of settings; part of the vocabulary, read by no code yet.</summary>
public enum SettingTypes
{
    Music = 0,
    Effect = 1,
    Volume = 2,
    CurrentPlayer = 3,
    CurrentLevel = 4,
}
