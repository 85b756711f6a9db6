// the room checker runs the game's engine, whose facades (Time, Input, PlayerPrefs) are shared by the whole process
[assembly: CollectionBehavior(DisableTestParallelization = true)]
