using System.Reflection;

namespace Roomrise.Engine.Hosting;

/// <summary>
/// Which of a backend's code the window's first frame meets first, for the program's warm-up to compile ahead:
/// the backend's assembly, its namespaces in the order the window's start meets them, and the types the first
/// frame is made of (taken before any namespace).
/// </summary>
public sealed record BackendWarmUp(Assembly Assembly, IReadOnlyList<string> Namespaces, IReadOnlyList<Type> Foremost);
