using Atelier.Game.Kit;
using Atelier.Engine;

namespace Atelier.Game.Services;

/// <summary>
/// The registry of the long-lived services: one object whose children each carry a service. The first
/// registry made serves the whole run (it survives scene loads and wakes its children, which are made
/// inactive); a registry brought by a later scene removes itself and leaves its children asleep. Every
/// frame it calls <see cref="Service.Execute"/> of the services on its active children.
/// </summary>
public sealed class ServiceManager : SingletonBehaviour<ServiceManager>
{
    [NotCopied] readonly List<Service> _services = new();

    public static ServiceManager? GetInstance() => Published;

    protected override bool LongLived => true;

    /// <summary>A later registry goes alone: its object stays, with its children asleep.</summary>
    protected override void RemoveCopy() => Destroy(this);

    protected override void Awake()
    {
        if (!Publish()) return;
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }

    /// <summary>The first <typeparamref name="T"/> on the registry object or its active children, depth first; null if there is none.</summary>
    public T? GetService<T>() where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        return Find<T>(transform);
    }

    static T? Find<T>(Transform parent) where T : class
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            if (child.GetComponent<T>() is { } found) return found;
            if (Find<T>(child) is { } deeper) return deeper;
        }
        return null;
    }

    protected override void Update()
    {
        _services.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeInHierarchy) child.GetComponentsInChildren(false, _services);
        }
        foreach (var service in _services)
            if (service && service.isActiveAndEnabled) service.Execute();
    }
}
