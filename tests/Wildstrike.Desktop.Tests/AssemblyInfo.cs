// Each window test starts a whole game process; running them one at a time keeps a slow software
// renderer from starving them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
