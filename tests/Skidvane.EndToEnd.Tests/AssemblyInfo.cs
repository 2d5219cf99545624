// Each test class runs the game on a display of its own, so classes run side by side; a few at a time, since every
// game in a window draws with the machine's software renderer and the scripts count real seconds.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
