// Window tests start real processes on a virtual display; one at a time keeps them quick and independent.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
