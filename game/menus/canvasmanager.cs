using System.Collections;
using Engine;

/// The level's UI manager: starts the rewards layer on the first level, switches the panels,
/// runs the start countdown, keeps the progress bars sorted under the leader's crown, shows the
/// distance, the lives and the level, and moves on to the next level or replays this one.
public sealed partial class canvasmanager : Behaviour
{
    public static canvasmanager? Instance;

    public Node menuPanel = null!;
    public Node uIPanel = null!;
    public Node winPanel = null!;
    public Node failPanel = null!;
    public Node upgradesPanel = null!;
    public Node splashPanel = null!;
    public int levelNo;
    public List<SliderScript> sliders = new();
    public Node distanceMeter = null!;
    public Node? crownPos;
    public AudioSource? aS;
    public Node[] getSetGoImageList = [];
    public Label levelText = null!;
    public Label menuStageText = null!;
    public Label distanceText = null!;
    public Label currentLivesText = null!;
    public Label soundsOnText = null!;
    public bool initialized;
    /// The privacy policy page; set in the scene.
    public string privacyPolicyUrl = "";

    private playerScript? _player;
    private bool _followsLanguage;

    private static IRewardsLayer Rewards => RewardsLayer.Current;

    protected override void OnCreated()
    {
        levelNo = Scenes.ActiveScene.BuildIndex;
        splashPanel.SetActive(true);
        menuPanel.SetActive(false);
        uIPanel.SetActive(false);
        winPanel.SetActive(false);
        failPanel.SetActive(false);
        upgradesPanel.SetActive(false);
        if (Instance == null) Instance = this;
        if (Rewards.Initialized)
        {
            Init();
            return;
        }
        Rewards.Init(OnRewardsReady, Log.Exception);
    }

    protected override void OnEnabled()
    {
        _player = FindFirst<playerScript>();
        if (_player)
        {
            _player!.distanceTraveledChanged += OnDistanceChanged;
            // The runner set its distance before anyone listened: the HUD shows it from its first frame.
            OnDistanceChanged(_player.DistanceTraveled);
        }
        GameData.CurrentLivesChanged += OnLivesChanged;
        SetSoundText();
    }

    protected override void OnDisabled()
    {
        if (_player) _player!.distanceTraveledChanged -= OnDistanceChanged;
        GameData.CurrentLivesChanged -= OnLivesChanged;
    }

    protected override void OnStart()
    {
        SetupSliders();
        DisplayInfo();
        aS = GetComponent<AudioSource>();
        SetSoundText();
        Rewards.WhenCoreModulesReady(FollowLanguage);
    }

    // The manager's texts are written by code, so they are written again in a new language.
    protected override void OnDestroyed()
    {
        if (_followsLanguage) Rewards.RemoveLanguageListener(Retranslate);
        _followsLanguage = false;
    }

    protected override void OnFrame() => FollowTheLeader();

    /// The start countdown: three images, one second of game time each.
    public IEnumerator GetSetGo()
    {
        menuPanel.SetActive(false);
        for (var i = 0; i < getSetGoImageList.Length; i++)
        {
            if (i > 0) getSetGoImageList[i - 1].SetActive(false);
            getSetGoImageList[i].SetActive(true);
            yield return new WaitSeconds(1f);
        }
        if (getSetGoImageList.Length > 0) getSetGoImageList[^1].SetActive(false);
    }

    /// The level's name, on the HUD and on the menu; a level holds one race.
    public void DisplayInfo()
    {
        var text = Rewards.GetText("raceNumber", levelNo, "1");
        levelText.Text = text;
        menuStageText.Text = text;
    }

    // On the device's language, Belarusian and Russian both play in Russian.
    private void OnRewardsReady()
    {
        var language = AppHost.SystemLanguage;
        if (language == SystemLanguage.Belarusian) language = SystemLanguage.Russian;
        Rewards.SetLanguage(language);
        Rewards.SetBannerShown(true);
        // A level left before the layer came up has nothing to show it on.
        if (this) Init();
    }

    private void Init()
    {
        SetSoundText();
        winPanel.SetActive(false);
        splashPanel.SetActive(false);
        menuPanel.SetActive(true);
        crownPos = Node.Find("crown");
        failPanel.SetActive(false);
        initialized = true;
    }

    private void FollowLanguage()
    {
        if (!this || _followsLanguage) return;
        _followsLanguage = Rewards.AddLanguageListener(Retranslate);
    }

    private void Retranslate()
    {
        if (!this) return;
        DisplayInfo();
        SetSoundText();
        if (currentLivesText.Text.Length > 0) OnLivesChanged(GameData.CurrentLives);
    }

    private void OnDistanceChanged(float distance) => distanceText.Text = MetreTexts.Of(MathUtil.CeilToInt(distance));

    private void OnLivesChanged(int lives) => currentLivesText.Text = Rewards.GetText("livesCount", lives);

    private void SetSoundText() => soundsOnText.Text = Rewards.GetText(GameData.SoundsOn ? "isOn" : "isOff");
}
