namespace Roomrise.Game.Core;

/// <summary>A plain object made the first time it is asked for and kept for the rest of the program.</summary>
public abstract class NonMonoSingleton<T> where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();
}
