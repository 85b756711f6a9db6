// Engine tests share the static facades (Time, Input, PlayerPrefs) through the current engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
