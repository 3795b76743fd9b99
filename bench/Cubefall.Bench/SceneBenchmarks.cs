using BenchmarkDotNet.Attributes;
using Cubefall.Engine;

namespace Cubefall.Bench;

/// <summary>
/// Switching a window-like object off and on: a root with four components and three children of two
/// components each, the shape of a popup. The walk goes over pooled copies of the component and child
/// lists, so a warm scene allocates nothing per switch.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private SceneObject _root = null!;

    private sealed class Part : Component
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        _root = scene.CreateObject("Window");
        for (var i = 0; i < 4; i++)
        {
            _root.AddComponent<Part>();
        }

        for (var c = 0; c < 3; c++)
        {
            var child = scene.CreateObject("Child " + c, _root.Transform);
            child.AddComponent<Part>();
            child.AddComponent<Part>();
        }

        scene.Tick(0f);
    }

    [Benchmark]
    public void SwitchOffAndOn()
    {
        _root.SetActive(false);
        _root.SetActive(true);
    }
}
