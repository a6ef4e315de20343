namespace Kaivos.Desktop.Tests;

/// <summary>Tests that run the whole game in this process take turns: the game's managers are one of each per process.</summary>
[CollectionDefinition(Name)]
public sealed class WholeGameCollection
{
    public const string Name = "the whole game";
}
