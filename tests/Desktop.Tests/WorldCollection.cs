namespace Velmora.Desktop.Tests;

/// <summary>Worlds use run-long statics; tests that build them run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
