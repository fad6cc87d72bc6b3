// Each test runs its own engine (per thread of control) and its own SDK scope, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
