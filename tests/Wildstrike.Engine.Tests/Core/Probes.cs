/*
 * Supplies the behaviours that the core tests attach to objects. Probe and Receiver turn the calls
 * they get into strings in a public list, which a test compares with the expected order; Holder
 * carries the kinds of field that copying has to treat differently, and Runner lets a test start a
 * sequence from outside.
 */
using System.Collections;
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Replace it before the component is created, or the first notes end up in this default list.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "p";
    public int Configured;

    /// <summary>
    /// With the default label, Note("create") adds "p.create".
    /// </summary>
    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnGui() => Note("gui");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnRemove() => Note("remove");
}

public class Receiver : Behaviour
{
    public List<string> Got = [];

    public void Ping() => Got.Add("ping");

    public void Hit(int amount) => Got.Add($"hit {amount}");

    void Secret(string s) => Got.Add($"secret {s}");

    public void Spawn() => Got.Add($"spawn@{Clock.Time:0.00}");
}

public class Holder : Behaviour
{
    public Transform? Point;
    public SceneObject? Outside;
    public int[] Numbers = [1, 2];
    public List<Holder> Friends = [];
    public Settings Data = new();
    public Action? Handler;

    public int Clicks;

    public void OnClick() => Clicks++;
}

public class Settings
{
    public int Cost = 5;
}

/// <summary>A behaviour whose sequence is supplied by the test.</summary>
public class Runner : Behaviour
{
    public Sequence Run(IEnumerator e) => StartSequence(e);
}
