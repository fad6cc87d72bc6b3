// The SDK's facades are process-wide, as the game sees them; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
