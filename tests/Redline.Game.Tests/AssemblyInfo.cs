// The game's single instances (GameManager.Instance, MusicManager.instance, ...) are static: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
