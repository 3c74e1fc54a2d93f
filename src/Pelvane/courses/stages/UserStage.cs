using System.Collections;
using System.Numerics;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The stage-script interpreter: builds a whole course at once from a stage text, piece after piece from its own
/// transform (the cursor), then starts the race countdown. A text is a comma-separated list of three-character
/// piece codes and commands starting with "#"; the first statement that cannot be read stops the build, shows the
/// error in the text field and turns the load button into "Reset". Stage models from web addresses arrive after the
/// build: the countdown waits for them (a model may carry the car's start mark), and one that cannot be loaded is
/// shown as an error the same way.
/// </summary>
[ExecutionOrder(-45)]
public partial class UserStage : MakeRoad
{
    public StartCtrl? strtctrl;
    public GameObject? lcanvas;
    public GameObject? starttext;
    public GameObject? lightb;
    public GameObject? android;
    public AndroidCtrl? adcrl;
    public Template? cone, section, stop, streetlamp;
    public bool pc;
    public string stagestr = "";
    public string[] data = Array.Empty<string>();
    public InputField? inputField;
    public Text? laptext;

    /// <summary>The section-time display every section gate writes to.</summary>
    public static Text? ltext;

    public Text? buttontext;
    public bool err;
    public float scale;
    public Template? rainobj;
    public bool raining;
    public TimeSeteer? timeSeteer;
    public GameObject? targettmp;
    public int roadnum;
    public Vector3 lastTargetPos;
    public Color usercolor;
    public IStageModelLoader? loadStageModel;

    /// <summary>Lay waypoint targets even without "#VS", for the scripted driver of the player's car (--autodrive).</summary>
    public bool waypoints;

    /// <summary>Slots of the waypoint ring while a stage-script scene runs.</summary>
    public const int RingSlots = 1000;

    /// <summary>
    /// Most objects one stage text may place (pieces, gates, lamps, cones, stop markers, cubes): far more than a
    /// real course uses, few enough that any text is built in a moment.
    /// </summary>
    public const int MaxObjects = 5000;

    /// <summary>Most stage models one text may load: each is a download and a whole model.</summary>
    public const int MaxModels = 16;

    /// <summary>
    /// Longest wait, in seconds of real time, for the web models of a text after it was built. A server that never
    /// answers would otherwise hold the player before the countdown for good; after this the stage reports the model
    /// as not loaded and the load button becomes Reset.
    /// </summary>
    public float modelWaitLimit = 120f;

    /// <summary>The text is built and the stage waits for its web models: the countdown has not begun.</summary>
    public bool waitingForModels { get; private set; }

    /// <summary>What the countdown display shows while the stage waits for its web models.</summary>
    public static string LoadingText => "<size=64>" + Language.Pick("読み込み中…", "Loading…") + "</size>";

    /// <summary>The error kinds' messages: unreadable piece code, syntax, a model that cannot be loaded, too many objects.</summary>
    public static readonly string[] ErrorMessages =
    {
        "data err 解釈不能な命令",
        "syntax err 文法エラー",
        "unknow err 不明エラー",
        "limit err 置ける数の上限を超えました",
    };

    public const string ResetCaption = "Reset";

    /// <summary>The box around every point the cursor stood on while building (scenery is placed around it).</summary>
    public Bounds courseBounds => Bounds.FromMinMax(_min, _max);

    /// <summary>The objects laid that moved the cursor, in the order of their statements.</summary>
    public IReadOnlyList<GameObject> placed => _laid;

    private readonly List<GameObject> _laid = new();
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    private int _placed;
    private int _models;

    /// <summary>"#OBJ" without an address is waiting for the player's file choice.</summary>
    private bool _picking;
    private bool _rained;
    private readonly List<(string statement, string url)> _webModels = new();

    protected override void Start()
    {
        err = false;
        raining = false;
        ltext = laptext;
        scale = 1f;
        roadnum = 0;
        PrepareRing();
        lastTargetPos = transform.position;
        usercolor = Color.white;
        loadStageModel = GetComponent<IStageModelLoader>();
        HoldCars();
    }

    /// <summary>A new, empty waypoint ring of <see cref="RingSlots"/> slots.</summary>
    protected static void PrepareRing()
    {
        Point.points = new Point?[RingSlots];
        Point.putnum = 0;
    }

    /// <summary>The placed car waits on the grid while the stage is written; the countdown releases it.</summary>
    protected void HoldCars()
    {
        if (strtctrl is null) return;
        foreach (GameObject? car in strtctrl.car)
            if (car?.GetComponent<Carmain>() is { } cm) cm.dontRun = true;
    }

    /// <summary>
    /// The text the player had written when Reset reloaded the stage scene: the error replaced it in the field, and
    /// the fresh field starts with it again so the bad statement can be mended instead of the stage written anew.
    /// </summary>
    public static string? textBeforeReset { get; set; }

    /// <summary>The load button: builds the text of the field and starts the stage, or after an error reloads the scene.</summary>
    public void LoadButton()
    {
        if (waitingForModels) return;
        if (err)
        {
            textBeforeReset = stagestr;
            SceneManager.LoadScene("loadstage");
            return;
        }
        stagestr = inputField?.text ?? "";
        data = StageText.Split(stagestr);
        SetRoad();
        if (err) return;
        if (ModelsLoading)
        {
            // The car would be moved onto a model's start mark after it had set off, or drive onto a model's road
            // before its colliders are in: the countdown waits.
            StartCoroutine(AwaitModels());
            return;
        }
        if (ModelFailed()) return;
        Go();
    }

    private void Go()
    {
        BeginRace();
        if (raining) Invoke(nameof(RainBehavior), 2f);
    }

    /// <summary>After the build: the loader screen back with error <paramref name="kind"/>, and the button reloads the scene.</summary>
    private void Fail(int kind, string s)
    {
        lcanvas?.SetActive(true);
        ErrPrint(kind, s);
        err = true;
        if (buttontext is not null) buttontext.text = ResetCaption;
    }

    /// <summary>Shows the driving screen, hides the loader and starts the countdown.</summary>
    protected void BeginRace()
    {
        lightb?.SetActive(true);
        starttext?.SetActive(true);
        if (strtctrl is not null) strtctrl.enabled = true;
        lcanvas?.SetActive(false);
        if (!pc) android?.SetActive(true);
    }

    /// <summary>
    /// What the build may allocate before collections resume, by the text's length: a statement lays about 10 KB of
    /// objects, and a reserve far past what the text needs only makes the runtime set aside memory the build never uses.
    /// </summary>
    internal static long BurstReserve(int statements) => Math.Clamp(statements * (12L << 10), 4L << 20, 64L << 20);

    /// <summary>Builds the course from <see cref="data"/>, statement by statement, stopping at the first bad one.</summary>
    public override void SetRoad()
    {
        using var burst = BuildBurst.Begin(BurstReserve(data.Length));
        Extend();
        for (int i = 0; i < data.Length; i++)
        {
            string? s = Loader(i);
            if (s is null) continue;
            if ((VS || waypoints) && roadnum >= 1 && Vector3.DistanceSquared(transform.position, lastTargetPos) > 0.01f && Target is not null)
            {
                targettmp = Target.Instantiate(transform.position, transform.rotation);
                lastTargetPos = transform.position;
            }
            GameObject? laid = Interpreter(s);
            if (laid is null)
            {
                err = true;
                if (buttontext is not null) buttontext.text = ResetCaption;
                break;
            }
            if (laid == gameObject) continue;
            if (laid.transform.Find("End") is { } end) transform.SetPositionAndRotation(end.position, end.rotation);
            if (!WithinReach(transform.position))
            {
                // The piece stands, but the course may go no farther: the next one would be out of reach.
                ErrPrint(1, s);
                err = true;
                if (buttontext is not null) buttontext.text = ResetCaption;
                break;
            }
            Extend();
            _laid.Add(laid);
            roadnum += 1;
            if (s.Length >= 3 && s[2] == '1') TurnAround();
        }
        // The road stops at a barrier after its last piece, so a car at the end of the course has nowhere to fall.
        if (!err && roadnum > 0) KitObjects.Barrier(transform.position + transform.forward * 1.5f, transform.rotation, CourseEndName);
    }

    /// <summary>The name of the barrier that closes the course after its last piece.</summary>
    public const string CourseEndName = "course-end";

    private void Extend()
    {
        Vector3 p = transform.position;
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
    }

    /// <summary>Trims statement <paramref name="i"/> in place; null when it is empty or a comment.</summary>
    public string? Loader(int i)
    {
        string s = StageText.Trim(data[i]);
        data[i] = s;
        return StageText.IsSkipped(s) ? null : s;
    }

    /// <summary>
    /// Carries out one statement: returns the object placed (the cursor then moves to its "End"), this stage's own
    /// object for a statement that places nothing to drive on, or null after showing the error.
    /// </summary>
    public GameObject? Interpreter(string str)
    {
        if (str.Length == 3) return Piece(str);
        if (str.Length < 3) return Syntax(str);
        switch (str)
        {
            case "#STOP": return Place(stop, str);
            case "#SECTION": return Place(section, str);
        }
        if (str.StartsWith("#ENDSECTION", StringComparison.Ordinal))
        {
            if (str.Length == 11) return Syntax(str);
            GameObject? gate = Place(section, str);
            if (gate is not null && gate != gameObject && gate.transform.childCount > 0 && gate.transform.GetChild(0).GetComponent<Section>() is { } s)
            {
                s.end = true;
                s.stagename = str[11..];
            }
            return gate;
        }
        switch (str)
        {
            case "#LAMPL": return Place(streetlamp, str);
            case "#LAMPR":
            {
                GameObject? lamp = Place(streetlamp, str);
                if (lamp is not null) FlipY(lamp.transform);
                return lamp;
            }
            case "#CONE": return Place(cone, str);
            case "#RAIN":
                // One rain per stage: every call adds a rain effect and sharpens the steering again.
                if (!_rained) timeSeteer?.SetRain();
                _rained = true;
                return gameObject;
            case "#FOG":
                timeSeteer?.SetFog();
                return gameObject;
        }
        if (str.StartsWith("#VS", StringComparison.Ordinal))
        {
            if (!StageText.TryWhole(str[4..], out int opponent)) return Syntax(str);
            VS = true;
            if (strtctrl is not null) strtctrl.vs = true;
            Menus.Title.vscarNum = opponent;
            return gameObject;
        }
        if (str == "#CUBE")
        {
            if (!Count(str)) return null;
            GameObject cube = Primitives.Create(PrimitiveType.Cube);
            cube.transform.position = transform.position;
            var paint = new Material { name = "cube", color = usercolor };
            if (usercolor.a < 1f) paint.blendMode = 1;
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = paint;
            return gameObject;
        }
        if (str == "#OBJ")
        {
            if (!CountModel(str)) return null;
            Time.timeScale = 0f;
            StartCoroutine(PickModel());
            return gameObject;
        }
        if (str.StartsWith("#OBJ", StringComparison.Ordinal))
        {
            string address = str[5..].Trim();
            if (address.Length == 0) return Syntax(str);
            if (!CountModel(str)) return null;
            if (loadStageModel is null) return gameObject;
            GameObject? model = loadStageModel.LoadFromURL(address);
            if (model is null)
            {
                ErrPrint(2, ModelProblem(str, Language.Pick("ゲームが読み込むウェブアドレスではありません", "not a web address the game loads from")));
                return null;
            }
            model.transform.position = transform.position;
            _webModels.Add((str, address));
            return gameObject;
        }
        if (str.StartsWith("#COLOR", StringComparison.Ordinal))
        {
            if (StageText.TryHtmlColor("#" + str[6..], out Color c)) usercolor = c;
            return gameObject;
        }
        if (str.StartsWith("#SCALE", StringComparison.Ordinal))
        {
            if (!StageText.TryNumber(str[6..], out float percent) || !ScaleAllowed(percent)) return Syntax(str);
            scale = percent / 100f;
            return gameObject;
        }
        if (str.StartsWith("#POFS", StringComparison.Ordinal) || str.StartsWith("#ROFS", StringComparison.Ordinal))
        {
            if (str.Length == 5) return Syntax(str);
            Vector3 axis = str[5] switch
            {
                'X' => Vector3.UnitX,
                'Y' => Vector3.UnitY,
                'Z' => Vector3.UnitZ,
                _ => Vector3.Zero,
            };
            if (axis == Vector3.Zero || !StageText.TryNumber(str[6..], out float amount)) return Syntax(str);
            if (str[1] == 'P')
            {
                if (!WithinReach(transform.position + axis * amount)) return Syntax(str);
                transform.position += axis * amount;
            }
            else
            {
                if (MathF.Abs(amount) > MaxTurnDegrees) return Syntax(str);
                transform.eulerAngles += axis * amount;
            }
            return gameObject;
        }
        if (str.StartsWith("#BLOOM", StringComparison.Ordinal))
        {
            if (!StageText.TryNumber(str[6..], out float threshold)) return Syntax(str);
            if (Camera.main is { } cam) (cam.GetComponent<Bloom>() ?? cam.gameObject.AddComponent<Bloom>()).threshold = threshold;
            return gameObject;
        }
        if (str.StartsWith("#CAMERAFAR", StringComparison.Ordinal))
        {
            if (!StageText.TryNumber(str[10..], out float far) || far > MaxCameraFar) return Syntax(str);
            // The camera keeps its far plane beyond its near plane whatever the number.
            if (Camera.main is { } cam) cam.farClipPlane = far;
            return gameObject;
        }
        return Syntax(str);
    }

    private GameObject? Syntax(string str)
    {
        ErrPrint(1, str);
        return null;
    }

    /// <summary>Lays one road piece: turned round first when reversed, mirrored on its Y axis, resized by <see cref="scale"/>.</summary>
    private GameObject? Piece(string code)
    {
        int index = StageText.PieceIndex(code);
        if (index < 0 || index >= Road.Length)
        {
            ErrPrint(0, code);
            return null;
        }
        if (!Count(code)) return null;
        if (StageText.IsReversed(code)) TurnAround();
        GameObject piece = Road[index].Instantiate(transform.position, transform.rotation);
        if (StageText.IsMirrored(code)) FlipY(piece.transform);
        // "#SCALE" makes pieces smaller or larger on the ground: width and length, not height.
        piece.transform.localScale = RoadFrame.Resized(piece.transform.localScale, scale);
        return piece;
    }

    private GameObject? Place(Template? template, string str)
    {
        if (template is null) return gameObject;
        if (!Count(str)) return null;
        return template.Instantiate(transform.position, transform.rotation);
    }

    private bool Count(string str)
    {
        if (_placed >= MaxObjects)
        {
            ErrPrint(3, str);
            return false;
        }
        _placed++;
        return true;
    }

    private bool CountModel(string str)
    {
        if (_models >= MaxModels)
        {
            ErrPrint(3, str);
            return false;
        }
        _models++;
        return true;
    }

    private static void FlipY(Transform t)
    {
        Vector3 s = t.localScale;
        t.localScale = new Vector3(s.X, -s.Y, s.Z);
    }

    /// <summary>Turns the cursor 180° about the vertical (its world yaw + 180).</summary>
    private void TurnAround() => transform.rotation = Quaternion.AngleAxis(180f, Vector3.UnitY) * transform.rotation;

    /// <summary>What is wrong: the kind's message and the statement <paramref name="s"/> (the stage checker's answer).</summary>
    public static string Problem(int i, string s) => ErrorMessages[i] + "\n >" + Echo(s);

    /// <summary>What the player does about an error in the game: the load button has become Reset.</summary>
    public const string ResetHint = "\n\nResetを押してください。\nPush Reset button.";

    /// <summary>The text the field shows for an error of kind <paramref name="i"/> at statement <paramref name="s"/>.</summary>
    public static string ErrorText(int i, string s) => Problem(i, s) + ResetHint;

    /// <summary>Shows error kind <paramref name="i"/> for statement <paramref name="s"/> in the text field and locks it.</summary>
    public void ErrPrint(int i, string s)
    {
        LastProblem = Problem(i, s);
        LastError = LastProblem + ResetHint;
        if (inputField is null) return;
        inputField.SetTextWithoutNotify(LastError);
        inputField.caretPosition = 0;
        inputField.readOnly = true;
        inputField.interactable = false;
    }

    /// <summary>The last error shown, or null (also where no text field is wired).</summary>
    public string? LastError { get; private set; }

    /// <summary>The last error without the in-game hint to press Reset, or null.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>How many objects this stage has placed so far (everything counted against <see cref="MaxObjects"/>).</summary>
    public int placedCount => _placed;

    /// <summary>Rain from a control of the scene: a rain effect in front of the camera that travels with it.</summary>
    public void SetRain()
    {
        Camera? cam = Camera.main;
        if (rainobj is not null && cam is not null)
        {
            Transform c = cam.transform;
            GameObject rain = rainobj.Instantiate(c.position + c.up * 15f + c.forward * 20f, transform.rotation);
            rain.transform.SetParent(c, true);
        }
        raining = true;
    }

    /// <summary>Rain on the player's car: sharper steering, more slide.</summary>
    public void RainBehavior()
    {
        if (strtctrl?.cm is not { } cm) return;
        cm.str *= 1.7f;
        cm.slip += 3;
    }

    public void WikiButton() => StageLinks.Open(StageLinks.WikiPage);

    public void DataPark() => StageLinks.Open(StageLinks.StagePage);
}
