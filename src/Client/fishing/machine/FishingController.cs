/*
 * Connects the scene's configuration and the injected services to a FishingStateMachine and ties
 * that machine's life to the component. Construct must come before Start, because building the
 * combo model and the machine reads the services through properties that throw while unset. Start
 * launches StartAsync without waiting for it, so Update has to cope with a machine, or a current
 * state, that does not exist yet. Meanwhile two broadcast messages swap the combo model between
 * ordinary and big-hook tuning, and OnDisable disposes of the machine.
 */
using BackendAPI.Domain.Logging;
using FishingLogic;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;

namespace Fishing;

/// <summary>
/// The scene component that owns the fishing attempt: at start it builds the tension and combo models and the
/// state machine and enters the first state; every frame it ticks the current state.
/// </summary>
public sealed class FishingController : Behaviour
{
    /// <summary>
    /// Null until StartAsync has built it and again after OnDisable, so its users in this class
    /// test for null.
    /// </summary>
    private FishingStateMachine? _stateMachine;
    private LineTensionGenerator? _lineTensionGenerator;
    private BonusCalculator? _bonusCalculator;
    private IRepositoryFactory? _repositoryFactory;
    private IAnalyticService? _analyticService;
    private IPerksAggregatorService? _perksAggregatorService;
    private ILogger? _logger;

    /// <summary>The scene object that carries the rod control and the fish controller.</summary>
    public GameObject? FishinRod { get; set; }

    public LineTensionConfiguration? LineTensionConfiguration { get; set; }

    /// <summary>The combo tuning of an ordinary cast.</summary>
    public ComboLineConfiguration? ComboBarConfiguration { get; set; }

    /// <summary>The combo tuning of a cast under the big-hook boost.</summary>
    public ComboLineConfiguration? ComboBarBigHookConfiguration { get; set; }

    public FishingArea? FishingArea { get; set; }

    /// <summary>The machine, from start on.</summary>
    public FishingStateMachine? StateMachine => _stateMachine;

    /// <summary>
    /// The service properties throw when Construct has not run, so a missing service shows up at
    /// its first use rather than as a later null reference.
    /// </summary>
    public IRepositoryFactory RepositoryFactory => _repositoryFactory ?? throw NotConstructed();

    public IAnalyticService AnalyticService => _analyticService ?? throw NotConstructed();

    public IPerksAggregatorService PerksAggregatorService => _perksAggregatorService ?? throw NotConstructed();

    public ILogger Logger => _logger ?? throw NotConstructed();

    /// <summary>Receives the services from the container before the component starts.</summary>
    public void Construct(IRepositoryFactory repositoryFactory, IAnalyticService analyticService,
        IPerksAggregatorService perksAggregatorService, ILogger logger)
    {
        _repositoryFactory = repositoryFactory ?? throw new ArgumentNullException(nameof(repositoryFactory));
        _analyticService = analyticService ?? throw new ArgumentNullException(nameof(analyticService));
        _perksAggregatorService = perksAggregatorService ?? throw new ArgumentNullException(nameof(perksAggregatorService));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
    }

    protected override void OnEnable()
    {
        // The boosted tuning holds from the BigHook message until FishingEnded restores the
        // ordinary one.
        MessageManager.Instance.RegisterListener(CreateBigHookBonusGenerator, GameplayMessages.BigHook);
        MessageManager.Instance.RegisterListener(DefaultBonusGenerator, UIMessageNames.FishingEnded);
    }

    protected override void OnDisable()
    {
        MessageManager.Instance.UnregisterListener(CreateBigHookBonusGenerator, GameplayMessages.BigHook);
        MessageManager.Instance.UnregisterListener(DefaultBonusGenerator, UIMessageNames.FishingEnded);
        // Disposing leaves the current state, withdraws its published record and destroys the
        // spawned fish. Clearing the field afterwards stops Update from ticking the disposed
        // machine.
        _stateMachine?.Dispose();
        _stateMachine = null;
    }

    protected override void Start() => StartAsync().Forget(GameObject.Runtime?.Log, "FishingController.StartAsync");

    private async Task StartAsync()
    {
        try
        {
            _lineTensionGenerator = CreateLineTensionGenerator();
            _bonusCalculator = CreateBonusGenerator(ComboBarConfiguration);
            // Assigned before the await below, so OnDisable can dispose of the machine while it is
            // still initialising. The machine's constructor reads RepositoryFactory and
            // AnalyticService from this component.
            _stateMachine = new FishingStateMachine(
                FishinRod ?? throw new InvalidOperationException("The fishing controller has no rod."),
                _lineTensionGenerator, _bonusCalculator,
                FishingArea ?? throw new InvalidOperationException("The fishing controller has no fishing area."),
                this, Logger);
            await _stateMachine.InitializeAsync();
        }
        catch (Exception exception)
        {
            // Tests the field, not the Logger property: without Construct the property would throw
            // again inside this handler and hide the first error. The engine's log takes over in
            // that case.
            if (_logger != null)
            {
                _logger.LogUnhandledException(exception);
            }
            else
            {
                Runtime.Log.Unhandled(exception);
            }
        }
    }

    /// <summary>
    /// Does nothing while the machine is missing or has not entered its first state. Once that
    /// state is entered it is ticked, even if InitializeAsync is still awaiting the repository.
    /// </summary>
    protected override void Update() => _stateMachine?.CurrentState?.Update();

    private LineTensionGenerator CreateLineTensionGenerator() =>
        new(new UserInputTensionValueGenerator(
            LineTensionConfiguration ?? throw new InvalidOperationException("The fishing controller has no line-tension configuration."),
            Runtime));

    /// <summary>
    /// Builds a new calculator on each call, for the start and for each swap; a missing
    /// configuration throws here.
    /// </summary>
    private BonusCalculator CreateBonusGenerator(ComboLineConfiguration? configuration) =>
        new(new ComboBonusGenerator(
            configuration ?? throw new InvalidOperationException("The fishing controller has no combo configuration."),
            PerksAggregatorService, Runtime));

    private void CreateBigHookBonusGenerator() => ReplaceBonusCalculator(ComboBarBigHookConfiguration);

    private void DefaultBonusGenerator() => ReplaceBonusCalculator(ComboBarConfiguration);

    /// <summary>
    /// The machine keeps its own reference to the calculator, so replacing the field alone would
    /// leave the states on the old tuning. Before the machine exists only the field changes.
    /// </summary>
    private void ReplaceBonusCalculator(ComboLineConfiguration? configuration)
    {
        _bonusCalculator = CreateBonusGenerator(configuration);
        if (_stateMachine != null)
        {
            _stateMachine.BonusCalculator = _bonusCalculator;
        }
    }

    private static InvalidOperationException NotConstructed() =>
        new("The fishing controller has not been given its services.");
}
