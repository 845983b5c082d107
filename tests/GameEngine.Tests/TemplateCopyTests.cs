using System.Numerics;

namespace GameEngine.Tests;

public sealed class Linker : Component
{
    public GameObject? Target;
    public Linker? Peer;
    public List<Transform> Points = new();
    public float Value;
    public Mesh? Mesh;
    [Authored] private int _secret;
    private int _notCopied;
    public int Secret { get => _secret; set => _secret = value; }
    public int NotCopied { get => _notCopied; set => _notCopied = value; }
    public int CreatedCount;
    protected override void OnCreated() => CreatedCount++;
}

public class TemplateCopyTests
{
    [Fact]
    public void CopyRemapsReferencesInsideTheTemplateAndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        rt.LoadSceneNow(0);
        var outside = rt.CreateObject("outside");
        var mesh = new Mesh { Name = "m" };

        var root = rt.CreateObject("template");
        root.SetActive(false);
        var child = rt.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Target = child; a.Peer = b; a.Points.Add(child.Transform); a.Points.Add(outside.Transform);
        a.Value = 4.5f; a.Mesh = mesh; a.Secret = 7; a.NotCopied = 9;
        b.Target = outside;

        var holder = rt.CreateObject("holder");
        var copy = rt.Instantiate(root, holder.Transform);
        copy.SetActive(true);

        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.GetChild(0).GameObject;
        var cb = cchild.GetComponent<Linker>()!;
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Same(cchild, ca.Target);
        Assert.Same(cb, ca.Peer);
        Assert.Same(cchild.Transform, ca.Points[0]);
        Assert.Same(outside.Transform, ca.Points[1]);
        Assert.NotSame(a.Points, ca.Points);
        Assert.Same(outside, cb.Target);
        Assert.Same(mesh, ca.Mesh);
        Assert.Equal(4.5f, ca.Value);
        Assert.Equal(7, ca.Secret);
        Assert.Equal(0, ca.NotCopied);
        Assert.Equal(new Vector3(1, 2, 3), cchild.Transform.LocalPosition);
        Assert.Equal(1, ca.CreatedCount);
        Assert.Equal(0, a.CreatedCount);
    }
}
