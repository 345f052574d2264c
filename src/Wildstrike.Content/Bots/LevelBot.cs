using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Bots;

/// <summary>
/// A scripted player that plays a level to its end with nothing but the logical inputs a player has: it
/// looks at the scene to find what the level still needs (an enemy that counts, something to break, a
/// checkpoint), turns with "Horizontal", walks with "Vertical", runs, jumps round what blocks it and
/// attacks with the attack key and its skills. Call <see cref="Think"/> once before every frame.
/// </summary>
public sealed class LevelBot
{
    /// <summary>What the bot asked for in the frame just decided, for recording.</summary>
    public readonly record struct Decision(float Horizontal, float Vertical, string[] Taps);

    readonly ScriptedInput input;
    readonly List<string> taps = [];
    int frame;
    int nextAttackFrame;
    int nextSkillFrame;
    int nextRunToggle;
    Vector3 lastCheckPosition;
    int lastCheckFrame;
    int detourUntil = -1;
    float detourSign = 1f;
    int nextJump;

    public LevelBot(ScriptedInput input) => this.input = input;

    /// <summary>The thing the bot is going for, for logs and tests.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Set once the bot has pressed the start of play.</summary>
    public bool Started { get; private set; }

    /// <summary>Set once the bot has pressed the success panel's next-level control.</summary>
    public bool PressedNext { get; private set; }

    public Decision Last { get; private set; }

    /// <summary>The least health the player had in play, as a share of its most.</summary>
    public float LowestHealth { get; private set; } = 1f;

    /// <summary>Seconds per frame of the run the bot plays in.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Decides this frame's inputs from the scene as it stands.</summary>
    public Decision Think()
    {
        frame++;
        taps.Clear();
        Clicked = null;
        float h = 0, v = 0;
        if (pendingRelease is { } at)
        {
            input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
            pendingRelease = null;
        }
        var quest = QuestManager.ins;
        if (quest.IsAlive() && quest!.Player.IsAlive())
        {
            if (quest.TutorialPnl.IsAlive() && quest.TutorialPnl!.ActiveSelf)
                PressTutorial(quest.TutorialPnl);
            else if (!Started)
            {
                if (PressStart(quest))
                {
                    Started = true;
                    readFrames = 0;
                }
            }
            else if (quest.isCompleted)
            {
                if (!PressedNext && PressNext(quest))
                    PressedNext = true;
            }
            else if (!quest.GameBtns.IsAlive() || quest.GameBtns!.ActiveSelf)
                (h, v) = Play(quest);
        }
        // Steps of 1/64 are exact in a script's text, so a recorded run replays bit for bit.
        h = MathF.Round(h * 64f) / 64f;
        v = MathF.Round(v * 64f) / 64f;
        input.SetAxis(InputNames.Horizontal, h);
        input.SetAxis(InputNames.Vertical, v);
        foreach (var t in taps)
            input.Tap(t);
        Last = new Decision(h, v, [.. taps]);
        return Last;
    }

    /// <summary>Presses the instruction panel's start control once the objective has been read; false until then.</summary>
    bool PressStart(QuestManager quest)
    {
        var panel = quest.InstructionPanel;
        if (panel == null || !panel.ActiveSelf)
            return false;
        // Like a player, it reads the objective to its end before it starts.
        string objective = quest.currentQuest >= 0 && quest.currentQuest < quest.QuestObjective.Length ? quest.QuestObjective[quest.currentQuest] : "";
        if (quest.InstructionalDiscription != null && quest.InstructionalDiscription.Value.Length < objective.Length)
        {
            readFrames = 0;
            return false;
        }
        if (++readFrames < (int)(0.5f / FrameDelta))
            return false;
        return Press(panel, "PlayButton");
    }

    /// <summary>Goes through the tutorial's steps as a new player does: reads each, then presses its next control.</summary>
    void PressTutorial(SceneObject panel)
    {
        if (++readFrames < (int)(2f / FrameDelta))
            return;
        if (Press(panel, "Nextbtn"))
            readFrames = 0;
    }

    /// <summary>Once the success panel has opened, presses its next-level control; true when it did.</summary>
    bool PressNext(QuestManager quest)
    {
        var panel = quest.SuccessPanel;
        if (panel == null || !panel.ActiveSelf)
        {
            readFrames = 0;
            return false;
        }
        if (++readFrames < (int)(1f / FrameDelta))
            return false;
        return Press(panel, "NextButton");
    }

    /// <summary>Touches the middle of a panel's button (the one named so, else its first) and lets go a frame later.</summary>
    bool Press(SceneObject panel, string name)
    {
        var buttons = panel.GetComponentsInChildren<Wildstrike.Engine.Ui.Button>();
        var button = buttons.FirstOrDefault(b => b.SceneObject.Name == name) ?? buttons.FirstOrDefault();
        if (button == null || !button.Interactable)
            return false;
        var rect = button.GetComponent<Wildstrike.Engine.Ui.UiRect>();
        if (rect == null || rect.CanvasRect.Width <= 0)
            return false;
        // A headless run's screen is the 1280×720 reference screen, so canvas points are screen points.
        var centre = rect.CanvasRect.Center;
        input.AddTouch(new Touch(0, centre, Vector2.Zero, TouchPhase.Began));
        input.Pointer = centre;
        pendingRelease = centre;
        Clicked = centre;
        return true;
    }

    Vector2? pendingRelease;
    int readFrames;

    /// <summary>Where the bot clicked in the frame just decided, if it did.</summary>
    public Vector2? Clicked { get; private set; }

    (float H, float V) Play(QuestManager quest)
    {
        var player = quest.Player!;
        var status = player.GetComponent<StatusC>();
        if (status == null || status.dead)
            return (0, 0);
        if (status.maxHealth > 0)
            LowestHealth = MathF.Min(LowestHealth, (float)status.health / status.maxHealth);
        Target = ChooseTarget(quest, player.Transform.Position);
        if (Target == null)
            return (0, 0);

        var me = player.Transform.Position;
        var goal = Target.Transform.Position;
        var to = new Vector2(goal.X - me.X, goal.Z - me.Z);
        float distance = to.Length();
        float reach = Reach(Target);
        bool checkpoint = Target.CompareTag("CheckPoint");

        float heading = Heading(player);
        float wanted = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        if (frame < detourUntil)
            wanted += 75f * detourSign;
        float delta = Wrap(wanted - heading);
        float h = Math.Clamp(delta / 12f, -1f, 1f);
        float v = 0;
        bool close = !checkpoint && distance <= reach;
        if (!close && MathF.Abs(delta) < 60f)
            v = 1f;
        else if (!close)
            v = 0.2f;

        // Run across open ground, walk up to a fight.
        bool wantRun = distance > 9f;
        if (wantRun != PlayerKinetraAnimationC.isRunning && frame >= nextRunToggle)
        {
            taps.Add(InputNames.Run);
            nextRunToggle = frame + 20;
        }

        if (close && MathF.Abs(delta) < 35f && frame >= nextAttackFrame)
        {
            taps.Add(InputNames.Attack);
            nextAttackFrame = frame + 9;
        }
        // The first skill (an area strike for every animal) when enemies crowd in and there is mana for it.
        if (!checkpoint && frame >= nextSkillFrame && status.mana >= status.maxMana * 0.5f && EnemiesNear(me, 4f) >= 2)
        {
            taps.Add(InputNames.Skill1);
            nextSkillFrame = frame + 90;
        }

        Unstick(me, distance, reach, v);
        return (h, v);
    }

    /// <summary>When walking has not brought it closer for a second, it turns aside and jumps for a moment.</summary>
    void Unstick(Vector3 me, float distance, float reach, float v)
    {
        if (frame - lastCheckFrame < (int)(1f / FrameDelta))
            return;
        float moved = Vector2.Distance(new Vector2(me.X, me.Z), new Vector2(lastCheckPosition.X, lastCheckPosition.Z));
        if (v > 0.5f && distance > reach + 0.5f && moved < 1.2f && frame >= detourUntil)
        {
            detourSign = -detourSign;
            detourUntil = frame + (int)(0.9f / FrameDelta);
            if (frame >= nextJump)
            {
                taps.Add(InputNames.Jump);
                nextJump = frame + 40;
            }
        }
        lastCheckPosition = me;
        lastCheckFrame = frame;
    }

    static float Heading(SceneObject player)
    {
        var camera = player.GetComponent<AttackTriggerC>()?.Maincam?.SceneObject.GetComponent<OrbitCamera>();
        if (camera != null && camera.IsActiveAndEnabled)
            return camera.yaw;
        var f = player.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f)
            a -= 360f;
        if (a < -180f)
            a += 360f;
        return a;
    }

    /// <summary>How close the bot must be to hit a target: its own reach plus the target's half width.</summary>
    static float Reach(SceneObject target)
    {
        float half = 0.5f;
        foreach (var c in target.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || !c.Enabled)
                continue;
            var e = c.Bounds.Extents;
            half = MathF.Max(half, MathF.Max(e.X, e.Z));
        }
        return 1.6f + half;
    }

    static int EnemiesNear(Vector3 me, float radius)
    {
        int n = 0;
        foreach (var e in TaggedCharacters.Get("Enemy"))
        {
            var s = e.GetComponent<StatusC>();
            if (s != null && !s.dead && Vector3.DistanceSquared(e.Transform.Position, me) < radius * radius)
                n++;
        }
        return n;
    }

    /// <summary>What the level still needs, nearest first: a counting enemy, something to break, a checkpoint; else anything that scores.</summary>
    static SceneObject? ChooseTarget(QuestManager quest, Vector3 me)
    {
        int q = quest.currentQuest;
        var level = q >= 0 && q < quest.Quest.Length ? quest.Quest[q] : null;
        bool needKills = quest.enemyDead < At(quest.EnemyKillInLevel, q);
        bool needDestroy = quest.objectDestroyed < At(quest.ObjectsDestroyInLevel, q);
        bool needChecks = quest.checkPoints < At(quest.CheckPointsInLevel, q);
        bool needScore = quest.currentScore < At(quest.ScoreInLevel, q);

        // Whatever is biting the player is dealt with first.
        var biting = Nearest(me, LiveEnemies(), 2.6f);
        if (biting != null && !needChecks)
            return biting;
        if (needKills)
        {
            var counting = Nearest(me, LiveEnemies().Where(e => StatusC.KillCounts(quest.C_Scene, q, e.Name, out _)));
            if (counting != null)
                return counting;
        }
        if (needDestroy && level != null)
        {
            var thing = Nearest(me, Breakables(level, quest));
            if (thing != null)
                return thing;
        }
        if (needChecks && level != null)
        {
            var cp = Nearest(me, level.GetComponentsInChildren<Collider>().Where(c => c.Enabled && c.CompareTag("CheckPoint")).Select(c => c.SceneObject));
            if (cp != null)
                return cp;
        }
        // A score made by hits waits for the next count to be checked: anything that counts will do.
        if (needScore || needKills || !quest.isCompleted)
        {
            var any = Nearest(me, LiveEnemies().Concat(level != null ? Breakables(level, quest) : []));
            if (any != null)
                return any;
        }
        return null;
    }

    static int At(int[] a, int i) => i >= 0 && i < a.Length ? a[i] : 0;

    static IEnumerable<SceneObject> LiveEnemies()
    {
        foreach (var e in TaggedCharacters.Get("Enemy"))
        {
            var s = e.GetComponent<StatusC>();
            if (s != null && !s.dead && e.ActiveInHierarchy)
                yield return e;
        }
    }

    /// <summary>Props, vehicles and buildings of the level that still stand.</summary>
    static IEnumerable<SceneObject> Breakables(SceneObject level, QuestManager quest)
    {
        foreach (var o in Descendants(level))
        {
            if (!o.ActiveInHierarchy)
                continue;
            if (o.CompareTag("Props"))
            {
                if (o.GetComponent<Collider>() is { Enabled: true })
                    yield return o;
            }
            else if (o.CompareTag("Vehicle") || o.CompareTag("Building"))
            {
                var health = o.GetComponent<VehicleHealth>();
                if (health == null || (health.Health > 0 && !health.temp))
                    yield return o;
            }
        }
    }

    static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.Children.Count - 1; i >= 0; i--)
                stack.Push(t.Children[i]);
        }
    }

    static SceneObject? Nearest(Vector3 me, IEnumerable<SceneObject> candidates, float within = float.MaxValue)
    {
        SceneObject? best = null;
        float bestD = within * within;
        foreach (var c in candidates)
        {
            float d = Vector3.DistanceSquared(c.Transform.Position, me);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }
}
