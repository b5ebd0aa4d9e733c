// Objects made with `new SceneObject` join the current engine, and the facades are static: two test
// worlds built at the same time on different threads would steal each other's objects.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
