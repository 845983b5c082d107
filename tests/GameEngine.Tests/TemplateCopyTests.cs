using System.Numerics;
using GameEngine;

namespace GameEngine.Tests;

public sealed class Linker : Component
{
    public GameObject? target;
    public Linker? peer;
    public List<Transform> points = new();
    public float value;
    public Mesh? mesh;
    public List<string> createdLog = new();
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
        var child = rt.CreateObject("child", root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.target = child; a.peer = b; a.points.Add(child.transform); a.points.Add(outside.transform);
        a.value = 4.5f; a.mesh = mesh; a.Secret = 7; a.NotCopied = 9;
        b.target = outside;

        var holder = rt.CreateObject("holder");
        var copy = rt.Instantiate(root, holder.transform);
        copy.SetActive(true);

        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.transform.GetChild(0).gameObject;
        var cb = cchild.GetComponent<Linker>()!;
        Assert.Same(holder.transform, copy.transform.parent);
        Assert.Same(cchild, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(cchild.transform, ca.points[0]);
        Assert.Same(outside.transform, ca.points[1]);
        Assert.NotSame(a.points, ca.points);
        Assert.Same(outside, cb.target);
        Assert.Same(mesh, ca.mesh);
        Assert.Equal(4.5f, ca.value);
        Assert.Equal(7, ca.Secret);
        Assert.Equal(0, ca.NotCopied);
        Assert.Equal(new Vector3(1, 2, 3), cchild.transform.localPosition);
        Assert.Equal(1, ca.CreatedCount);
        Assert.Equal(0, a.CreatedCount);
    }
}
