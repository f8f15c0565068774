// The generators keep their palette and output folder in statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
