namespace Buccaneer.Game;

/// <summary>What a purchase buys; part of the vocabulary, read by no code yet.</summary>
public enum BuyingTypes
{
    Player = 0,
    Item = 1,
}
