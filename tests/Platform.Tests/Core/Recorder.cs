using System.Collections;

namespace Dating.Platform.Tests.Core;

/// <summary>
/// A component that writes each lifecycle call it gets into the shared journal, as "owner.Point". The journal is
/// shared because AddComponent wakes a component before the caller could hand it one.
/// </summary>
public class Recorder : Component
{
    public static List<string> Journal = [];
    public bool ThrowInUpdate;

    private string Tag => Owner.Name;

    protected internal override void Awake() => Journal.Add($"{Tag}.Awake");

    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        if (ThrowInUpdate)
        {
            throw new InvalidOperationException($"{Tag} broke");
        }
    }

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus({hasFocus})");

    /// <summary>A task that notes each step in the journal, waiting on the given waits in turn.</summary>
    public IEnumerator Steps(string name, params object?[] waits)
    {
        Journal.Add($"{name}.0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Journal.Add($"{name}.{i + 1}");
        }
    }
}
