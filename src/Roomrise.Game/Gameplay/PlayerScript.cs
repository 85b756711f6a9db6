using System.Numerics;

namespace Roomrise.Game.Gameplay;

/// <summary>
/// The character: runs sideways on its own, turns back at walls, jumps on a tap (once more in the air),
/// rides launch pads and conveyors, collects stars and dies on anything tagged "Obstacle". Its death
/// ends in the revive offer, the game-over screen or, during the tutorial, a restart of the level.
/// </summary>
public sealed class PlayerScript : Behaviour
{
    /// <summary>Horizontal speed, units per second.</summary>
    public float Movespeed;
    /// <summary>Even: running right; odd: running left. Only ever increased.</summary>
    public int hitIndex;
    public bool IsGrounded;
    public Transform? FootObject;
    /// <summary>Take-off speed is JumpSpeed x physics step.</summary>
    public int JumpSpeed;
    public bool JumpFixed;
    /// <summary>Taps made in the air since the character last stood on the ground.</summary>
    public int jumpfix2;
    /// <summary>Jumps left: 2 on the ground, 1 after the first tap in the air.</summary>
    public int JumpIndex = 2;
    public float JumpRadius;
    public LayerMask JumpLayer;
    public Template? DoubleJumpParticles;
    public Rigidbody2D? rb;
    /// <summary>Launch speed is LaunchThrust x physics step.</summary>
    public int LaunchThrust;
    public bool IsConveyorR;
    public LayerMask ConvLayerR;
    /// <summary>Carried speed is convSpeed x physics step.</summary>
    public float convSpeed;
    public bool IsConveyorL;
    public LayerMask ConvLayerL;
    public Template? Deathparticles;
    public Template? starCollectionPrefab;
    public AudioClip? JumpSfx, JumpPadSfx, DeathSfx, CoinSfx;
    public AudioSource? InGameAudioSource;
    /// <summary>Taps are ignored while set; only the tutorial writes it.</summary>
    public static bool JumpAvoid;
    public bool RevivedOnce;
    public bool IsInvincible;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        bool tap = Input.GetMouseButtonDown(0);
        if (tap && !JumpAvoid)
        {
            jumpfix2++;
            if (JumpIndex >= 2)
            {
                JumpIndex--;
                JumpFixed = true;
            }
            else JumpFixed = false;
        }
        // a third tap in the air cancels a double jump that has not happened yet
        if (jumpfix2 >= 2) JumpFixed = false;
        if (IsGrounded)
        {
            jumpfix2 = 0;
            JumpIndex = 2;
        }
        else if (jumpfix2 == 1 && tap && DoubleJumpParticles is not null)
        {
            Instantiate(DoubleJumpParticles, transform.position, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        float step = Time.fixedDeltaTime;
        bool right = hitIndex % 2 == 0;
        rb.velocity = new Vector2(right ? Movespeed : -Movespeed, rb.velocity.Y);
        PlayerRotationScript.RotateLeft = !right;
        PlayerRotationScript.RotateRight = right;

        var foot = FootObject is null ? transform.position : FootObject.position;
        var footPoint = new Vector2(foot.X, foot.Y);
        IsGrounded = Physics2D.OverlapCircle(footPoint, JumpRadius, JumpLayer) is not null;

        if (JumpFixed && JumpIndex >= 1)
        {
            Play(JumpSfx);
            // the whole velocity: for this step the character only rises, unless a conveyor carries it
            rb.velocity = new Vector2(0f, JumpSpeed * step);
            JumpFixed = false;
        }

        IsConveyorR = Physics2D.OverlapCircle(footPoint, JumpRadius, ConvLayerR) is not null;
        IsConveyorL = Physics2D.OverlapCircle(footPoint, JumpRadius, ConvLayerL) is not null;
        if (IsConveyorR)
        {
            if (hitIndex % 2 == 1) hitIndex++;
            rb.velocity = new Vector2(convSpeed * step, rb.velocity.Y);
        }
        if (IsConveyorL)
        {
            if (hitIndex % 2 == 0) hitIndex++;
            rb.velocity = new Vector2(-convSpeed * step, rb.velocity.Y);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag(Tags.Wall)) hitIndex++;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.gameObject;
        if (o.CompareTag(Tags.LaunchPad) && rb is not null)
        {
            rb.velocity = new Vector2(0f, LaunchThrust * Time.fixedDeltaTime);
            Play(JumpPadSfx);
        }
        if (o.CompareTag(Tags.Obstacle) && !IsInvincible)
        {
            Runs.Of(Engine).NoteKiller(o.name);
            Die();
        }
        if (o.CompareTag(Tags.Star))
        {
            if (starCollectionPrefab is not null) Instantiate(starCollectionPrefab, o.transform.position, 0f);
            Play(CoinSfx);
            if (GameManager.Instance.IsAlive()) GameManager.Instance.currentStarsCollected++;
            Destroy(o);
        }
        var tutorial = TutorialManager.Instance;
        if (tutorial.IsAlive())
        {
            if (o.CompareTag(Tags.Tutorial1)) tutorial.ShowFirstPrompt();
            if (o.CompareTag(Tags.Tutorial2)) tutorial.ShowSecondPrompt();
            if (o.CompareTag(Tags.Tutorial3)) tutorial.ShowThirdPrompt();
            if (o.CompareTag(Tags.TutorialFinish)) tutorial.ShowFinishPrompt();
        }
    }

    /// <summary>The death sequence; the character is hidden at its end, so it gets no further contacts.</summary>
    private void Die()
    {
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) == 1)
        {
            Log.Info("Dead");
            Play(DeathSfx);
            DeathEffects();
            if (PlayerPrefs.GetInt(PlayerPrefsConstants.VIBRATION_TOGGLE) == 0)
            {
                Device.Vibrate();
                Log.Info("vibrate");
            }
            if (RevivedOnce)
            {
                gameObject.SetActive(false);
                Invoke(nameof(GameOverdelayer), 0.8f);
            }
            else if (GoogleAdMobController.Instance is { } ads && ads.isRewardedAvailable())
            {
                Invoke(nameof(RevivePanelCheck), 0.8f);
                gameObject.SetActive(false);
            }
            else
            {
                gameObject.SetActive(false);
                Invoke(nameof(GameOverdelayer), 0.8f);
            }
        }
        else
        {
            Invoke(nameof(restartOntutorialDelayer), 0.8f);
            Play(DeathSfx);
            DeathEffects();
            Analytics.NewProgressionEvent(ProgressionStatus.Fail, "Tutorial", 0);
            gameObject.SetActive(false);
        }
    }

    private void DeathEffects()
    {
        if (!DesktopSettings.ReducedMotion) CameraShaker.ShakeOnce(3f, 7f, 0.1f, 1f);
        if (Deathparticles is not null) Instantiate(Deathparticles, transform.position, 0f);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && InGameAudioSource.IsAlive()) InGameAudioSource.PlayOneShot(clip, 1f);
    }

    /// <summary>The game-over path: the screens' manager banks the run's stars as it ends the run.</summary>
    public void GameOverdelayer()
    {
        if (UIManager.Instance.IsAlive()) UIManager.Instance.ActivateGameOverPanel();
    }

    public void RevivePanelCheck()
    {
        var ui = UIManager.Instance;
        if (!ui.IsAlive()) return;
        ui.RevivePanel?.SetActive(true);
        var image = ui.ReviveTimerImage;
        if (image is null) return;
        // the image is the countdown's target: a revive or a skip kills it through the image
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, 0f, 3f).SetTarget(image).OnComplete(GameOverPanelActive);
    }

    /// <summary>The revive countdown ran out: the run ends, unless it already has (the video closed in the same frame).</summary>
    public void GameOverPanelActive()
    {
        var ui = UIManager.Instance;
        if (!ui.IsAlive() || ui.RunEnded) return;
        Log.Info("Time up");
        ui.RevivePanel?.SetActive(false);
        ui.ActivateGameOverPanel();
    }

    public void restartOntutorialDelayer()
    {
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void InvincibilityOff()
    {
        Invoke(nameof(InvincibilityOffDelay), 5f);
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        int selected = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM);
        if (selected >= 0 && selected < gm.PlayerSkinObjects.Count)
            gm.PlayerSkinObjects[selected].GetComponent<Animator>()?.SetTrigger("RevivedTrigger");
    }

    public void InvincibilityOffDelay()
    {
        IsInvincible = false;
    }
}
