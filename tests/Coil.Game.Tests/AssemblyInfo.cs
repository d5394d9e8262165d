// Game managers are reached through static instances, as the game's design has it; each test builds
// a fresh scene, and tests never run side by side so no two scenes share those statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
