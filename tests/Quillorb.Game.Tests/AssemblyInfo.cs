// Game code keeps static state (the config cache, service instances), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
