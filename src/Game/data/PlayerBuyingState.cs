namespace Buccaneer.Game;

/// <summary>A character's state in the shop; part of the vocabulary, read by no code yet.</summary>
public enum PlayerBuyingState
{
    NotYet = 0,
    Selected = 1,
    Unselected = 2,
}
