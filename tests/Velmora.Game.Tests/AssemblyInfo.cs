// Test classes run in parallel: each test builds its own engine, and the scripts' statics live in the engine. The
// few classes that share something of the process or of the display are put in the collections of
// SharedCollections.cs; the long-running classes start first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Velmora.Game.Tests.LongRunningFirst", "Velmora.Game.Tests")]
