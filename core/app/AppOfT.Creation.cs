using Engine;
namespace Ulvenca.Core;

/// Initialisation: the core modules, then every manifest entry, each after its dependencies.
public abstract partial class App<T>
{
    /// Goes on to the manifest once all four core requests have settled, whatever their outcome;
    /// the init promise resolves once every manifest request has settled and never rejects.
    public IPromise Init(IBoot? boot, ILogger logger, IModuleFactory moduleFactory, bool debugMode)
    {
        var initPromise = InitPromiseSource;
        if (_initialializingStarted) return initPromise;
        _debugMode = debugMode;
        _moduleFactory = moduleFactory;
        _boot = boot;
        _logger = logger;
        _initialializingStarted = true;
        SetState(AppState.Loading);
        SettleAll(CoreRequests()).Done(() =>
        {
            SetState(AppState.CoreModulesInitialized);
            InitModules(initPromise)
                .Done(() =>
                {
                    SetState(AppState.ModulesInitialized);
                    OnInit();
                })
                .Catch(_logger.LogException);
        });
        return initPromise;
    }

    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink)
    {
        if (moduleLink == null) return Promise<IModule>.Rejected(new Exception("Module not found!"));
        var result = Promise<IModule>.Create();
        var existing = FindEntry(moduleLink);
        if (existing != null)
        {
            existing.InitPromise.Then(() => result.Resolve(existing.Module), e => result.Reject(e));
            return result;
        }

        var module = _moduleFactory!.CreateModule(moduleLink);
        if (!EngineObject.IsPresent(module))
        {
            var implementation = NameOf(moduleLink.ImplementationType);
            var service = NameOf(moduleLink.InterfaceType);
            _logger.Log("Cannot create module of type < b >" + implementation + "</ b > that implements < b >" + service + "</ b >.");
            result.Reject(new EntryPointNotFoundException(
                "Cannot create module of type <b>" + implementation + "</b> that implements <b>" + service + "</b>."));
            return result;
        }

        module!.SetUp(this);
        var entry = new ModuleEntry(Promise.Create(), module, moduleLink);
        // In the list before any dependency is requested, so a dependant stands ahead of what it caused.
        _modules.Add(entry);
        var waits = new List<IPromise>();
        foreach (var dependency in module.GetDependencies())
        {
            if (dependency == null)
            {
                _logger.Log(string.Format("Cannot resolve dependency for module: {0}. Cannot find dependency!", moduleLink));
                continue;
            }
            var found = FindEntry(dependency);
            if (found == null)
            {
                waits.Add(CreateDependency(dependency, moduleLink));
                continue;
            }
            var cycle = FindCycle(found, moduleLink);
            if (cycle != null)
            {
                // Waiting on the edge that closes the cycle would never end.
                _logger.LogError(CycleMessage(cycle, entry));
                continue;
            }
            waits.Add(found.InitPromise);
        }

        Promise.All(waits).Then(
            () => module.Init().Then(
                () =>
                {
                    result.ReportProgress(1);
                    result.Resolve(module);
                    entry.InitPromise.Resolve();
                    if (_debugMode) _logger.Log(string.Format("{0} initialized", module));
                },
                e =>
                {
                    _logger.LogException(e);
                    entry.InitPromise.Reject(e);
                    _logger.LogError(string.Format("Cannot resolve dependencies for module {0}", moduleLink));
                    result.Reject(e);
                }),
            e =>
            {
                // A module never starts on top of a dependency that failed: its start-up fails with the
                // dependency's error, and whoever waits on it later fails the same way instead of waiting forever.
                _logger.LogException(e);
                _logger.LogError(string.Format("Cannot resolve dependencies for module {0}", moduleLink));
                entry.InitPromise.Reject(e);
                result.Reject(e);
            });
        return result;
    }

    private IEnumerable<IPromise<IModule>> CoreRequests()
    {
        yield return CreateModule(GetModuleLink<ITimer>());
        yield return CreateModule(GetModuleLink<ISerializator>());
        yield return CreateModule(GetModuleLink<IServerTime>());
        yield return CreateModule(GetModuleLink<ILocalizationManager>());
    }

    /// Counts the requests, then walks them again to wait: the first walk creates the modules,
    /// the second finds them created. Resolves once every one has settled.
    private static IPromise SettleAll(IEnumerable<IPromise<IModule>> requests)
    {
        var remaining = requests.Count();
        var settled = Promise.Create();
        if (remaining == 0)
        {
            settled.Resolve();
            return settled;
        }
        foreach (var request in requests)
        {
            request.Always(_ =>
            {
                if (--remaining <= 0 && settled.CurrentState == PromiseState.Pending) settled.Resolve();
            });
        }
        return settled;
    }

    private IPromise InitModules(Promise initPromise)
    {
        var links = new List<ModuleLink>();
        var requests = new List<IPromise<IModule>>();
        foreach (var link in _moduleFactory!.GetModuleLinks())
        {
            links.Add(link);
            requests.Add(CreateModule(link));
        }
        if (requests.Count == 0)
        {
            initPromise.Resolve();
            return initPromise;
        }

        var remaining = requests.Count;
        var progress = new float[remaining];
        for (var i = 0; i < requests.Count; i++)
        {
            var index = i;
            var link = links[i];
            if (_debugMode) _logger.Log(string.Format("Trying to initialize {0}", link));
            requests[i]
                .Always(_ =>
                {
                    // Reported before this request counts, so the value 1 is never reported.
                    initPromise.ReportProgress(Average(progress));
                    progress[index] = 1f;
                    remaining--;
                    if (remaining <= 0 && initPromise.CurrentState == PromiseState.Pending) initPromise.Resolve();
                })
                .Catch(e =>
                {
                    _logger.LogError(string.Format("Cannot initialize module {0}. Exception was thrown. Skipping...", link));
                    _logger.LogException(e);
                });
        }
        return initPromise;
    }

    /// As Enumerable.Average gives it (a sum in double, in order), without compiling the generic
    /// numeric code behind it as the boot runs.
    private static float Average(float[] values)
    {
        var sum = 0d;
        foreach (var value in values) sum += value;
        return (float)(sum / values.Length);
    }

    /// The waiter always resolves: a dependency created on a module's behalf never holds it back.
    private IPromise CreateDependency(ModuleLink dependency, ModuleLink moduleLink)
    {
        var waiter = Promise.Create();
        CreateModule(dependency).Then(
            created => created.Init().Then(
                waiter.Resolve,
                e =>
                {
                    _logger.LogException(e);
                    waiter.Resolve();
                }),
            e =>
            {
                _logger.LogException(e);
                _logger.LogError(string.Format("Cannot resolve dependency {0} for module {1}", dependency, moduleLink));
                waiter.Resolve();
            });
        return waiter;
    }

    /// The existing modules from the dependency on whose declared dependencies lead back to the
    /// module being created, or null when none do.
    private List<ModuleEntry>? FindCycle(ModuleEntry dependency, ModuleLink moduleLink)
    {
        var path = new List<ModuleEntry>();
        return LeadsTo(dependency, moduleLink, path, new HashSet<ModuleEntry>()) ? path : null;
    }

    private bool LeadsTo(ModuleEntry entry, ModuleLink target, List<ModuleEntry> path, HashSet<ModuleEntry> visited)
    {
        if (!visited.Add(entry)) return false;
        path.Add(entry);
        foreach (var link in entry.Module.GetDependencies())
        {
            if (link == null) continue;
            if (link == target) return true;
            var next = FindEntry(link);
            if (next != null && LeadsTo(next, target, path, visited)) return true;
        }
        path.RemoveAt(path.Count - 1);
        return false;
    }

    private static string CycleMessage(List<ModuleEntry> cycle, ModuleEntry module)
    {
        if (cycle.Count == 1)
        {
            return "Circular dependency detected: " + NameOf(cycle[0].ImplementationType) + " and "
                + NameOf(module.ImplementationType) + " depend on each other";
        }
        var names = new List<string> { NameOf(module.ImplementationType) };
        foreach (var entry in cycle) names.Add(NameOf(entry.ImplementationType));
        names.Add(NameOf(module.ImplementationType));
        return "Circular dependency detected: " + string.Join(" -> ", names);
    }

    private static string NameOf(Type? type) => type == null ? "" : type.Name;
}
