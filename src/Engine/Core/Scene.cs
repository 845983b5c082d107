namespace GameEngine;

/// <summary>A set of root objects loaded together. Objects kept across loads move to the runtime's kept scene.</summary>
public sealed class Scene
{
    public int BuildIndex { get; }
    public string Name { get; }
    internal readonly List<GameObject> Roots = new();

    internal Scene(int buildIndex, string name) { this.BuildIndex = buildIndex; this.Name = name; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>What the game registers for each build index: how to build the scene, and optional preloading work.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Runtime> Build)
{
    /// <summary>Work done before an asynchronous load activates the scene, one step per frame; each step yields its progress 0…1.</summary>
    public Func<Runtime, IEnumerable<float>>? Preload { get; init; }
}

/// <summary>Something a routine can wait for.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>An asynchronous scene load: preloads over a few frames, then switches scenes at the end of a frame.</summary>
public sealed class AsyncOperation : IWaitable
{
    internal IEnumerator<float>? Steps;
    internal int BuildIndex;
    /// <summary>When the load was asked for (<see cref="IWallClock.Timestamp"/> of the runtime's clock), for the log line.</summary>
    internal long StartedAt;

    /// <summary>0…1; reaches 0.9 when preloading is over and 1 when the scene has been switched.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}
