// The engine has one current runtime and static clock, random source, log and singletons, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
