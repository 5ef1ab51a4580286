namespace Cubrio.Desktop.Tests;

/// <summary>
/// Tests that run the program inside the test process. The game and the kit keep process-wide state (one
/// process runs one game), so two such runs must never overlap: they share this collection.
/// </summary>
[CollectionDefinition(nameof(InProcessGame))]
public sealed class InProcessGame;
