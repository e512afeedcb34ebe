/*
 * Builds the game's template objects in code and hands them to the content library. Build is the
 * entry point: it makes the effects first, because the units hold references to them, then the
 * fighters, and last the spawners, obstacles and castle. The private builders return a wired root
 * or its main component, and Build adds hit flashes to some and registers the results. Enemies
 * must be in the library before the towers, which look up their troops there by name.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>The fighter, tower, obstacle and goal templates, tuned from assets/units.json.</summary>
public static class ArmyContent
{
    /// <summary>
    /// One effect object can serve several templates: enemyDeath goes to all three enemies and
    /// hitFx to every unit that flashes, so a change to either shows in each of them.
    /// </summary>
    public static void Build(ContentLibrary library, UnitsFile units, ContentKit kit, AudioContent audio)
    {
        var playerDeath = EffectsContent.Burst("PlayerDeathFx", Palette.PlayerBody, 16, 4f, 0.6f, 0.32f, audio.Death, audio.Sfx);
        var enemyDeath = EffectsContent.Burst("EnemyDeathFx", Palette.EnemyBody, 16, 4f, 0.6f, 0.32f, audio.Strike, audio.Sfx);
        var winFx = EffectsContent.Burst("WinFx", Palette.Spark, 80, 9f, 1.4f, 0.4f, audio.Win, audio.Sfx, "Win");
        var towerDeath = EffectsContent.Burst("TowerDeathFx", Palette.Dust, 40, 6f, 0.9f, 0.5f, audio.Death, audio.Sfx, "Shake");
        // The leader's fall is the moment the match is lost: a bigger burst in the crown's gold, and the view shakes.
        var leaderDeath = EffectsContent.Burst("LeaderDeathFx", Palette.LeaderCrown, 60, 7f, 1.2f, 0.45f, audio.Death, audio.Sfx, "Shake");
        EffectsContent.AddColours(leaderDeath, Palette.PlayerBody, Palette.PlayerHelmet);
        EffectsContent.AddColours(winFx, Palette.Roof, Palette.PlayerBody, Palette.EnemyHorn);
        var hitFx = EffectsContent.Burst("HitFx", Palette.Spark, 8, 3.5f, 0.3f, 0.2f, audio.Strike, audio.Sfx);
        var scorePop = EffectsContent.Burst("ScorePopFx", Palette.LeaderCrown, 10, 2.5f, 0.7f, 0.22f, null, null);
        var bigScorePop = EffectsContent.Burst("BigScorePopFx", Palette.LeaderCrown, 36, 5f, 1f, 0.32f, audio.Coin, audio.Sfx, "Shake");
        foreach (var pop in new[] { scorePop, bigScorePop })
        {
            // The gold floats up from where the enemy fell instead of dropping.
            pop.particlesArray![0].main.gravityModifier = -0.5f;
            pop.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        }
        foreach (var fx in new[] { playerDeath, enemyDeath, winFx, towerDeath, leaderDeath, hitFx, scorePop, bigScorePop })
        {
            library.Add(fx.SceneObject);
        }

        var enemy = Enemy("Enemy", units.enemy, kit, enemyDeath, brute: false);
        var brute = Enemy("Brute", units.brute, kit, enemyDeath, brute: true);
        var giant = Enemy("Giant", units.giant, kit, enemyDeath, brute: true);
        // The plain enemy gets no HitFlash. The null-forgiving chain holds because Enemy sets
        // soldierBehaviour, AddFighting sets its character and CharacterBuilder.Build sets the
        // lifehandler.
        foreach (var big in new[] { brute, giant })
        {
            AddHitFlash(big.SceneObject, big.soldierBehaviour!.character!.lifehandler!, "Visual/Body", kit, hitFx);
        }
        library.Add(enemy.SceneObject);
        library.Add(brute.SceneObject);
        library.Add(giant.SceneObject);
        var soldier = Soldier(units.soldier, kit, playerDeath);
        soldier.SceneObject.AddComponent<SpawnSound>().sound = new SFX { clip = audio.SpawnPop, group = audio.Sfx };
        library.Add(soldier.SceneObject);
        var leader = Leader(units.leader, kit, leaderDeath, winFx);
        AddHitFlash(leader.SceneObject, leader.character!.lifehandler!, "Visual/Body", kit, hitFx);
        library.Add(leader.SceneObject);
        foreach (var (name, tuning, barracks) in new[] { ("Tower", units.tower, false), ("Garrison", units.barracks, true) })
        {
            var tower = Tower(name, tuning, library, kit, towerDeath, barracks);
            AddHitFlash(tower, tower.GetComponent<LifeHandler>()!, "Visual/Body", kit, hitFx);
            library.Add(tower);
        }
        library.Add(Spikes(kit));
        library.Add(Rotator(kit));
        library.Add(Castle(kit, audio));
    }

    /// <summary>
    /// If bodyPath cannot be followed, FindByPath logs it and body stays null, yet the component is
    /// still added with its life and hitFx. The path callers pass must match the child names given
    /// in CharacterBuilder.Build and Tower.
    /// </summary>
    private static void AddHitFlash(SceneObject root, LifeHandler life, string bodyPath, ContentKit kit, FX hitFx)
    {
        var flash = root.AddComponent<HitFlash>();
        flash.life = life;
        flash.hitFx = hitFx;
        flash.flashMaterial = kit.Flash;
        var body = FindByPath(root.Transform, bodyPath);
        flash.body = body != null ? body.SceneObject.GetComponent<MeshRenderer>() : null;
    }

    /// <summary>
    /// Goes down one level per name, looking at direct children and taking the first match.
    /// "Visual/Body" finds "Visual" under the start, then "Body" under that; a "Body" directly
    /// under the start is missed. Returns null at the first missing name.
    /// </summary>
    private static Transform? FindByPath(Transform from, string path)
    {
        Transform? current = from;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child.SceneObject.Name == name)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                Log.Error($"{from.SceneObject.Name} has no '{path}' to flash when struck");
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Shares the soldier's layer and target mask but skips AddFighting, so it has no
    /// SoldierBehaviour and Player receives the character and target finder directly. The
    /// WinHandler on this root is what reacts to the castle's WinZone.
    /// </summary>
    private static Player Leader(UnitTuning t, ContentKit kit, FX death, FX winFx)
    {
        var parts = CharacterBuilder.Build("Leader", GameLayers.Player, GameLayers.EnemyMask, t, kit, playerTeam: true, death);
        var crown = CharacterBuilder.Child(parts.Body, "Crown");
        crown.Transform.LocalPosition = new Vector3(0f, 0.86f, 0f);
        CharacterBuilder.Renderer(crown, kit.Crown, kit.Lit, shadows: false);
        parts.Root.AddComponent<King>();
        var stock = parts.Root.AddComponent<ArmyStock>();
        var win = parts.Root.AddComponent<WinHandler>();
        win.winFx = winFx;
        var player = parts.Root.AddComponent<Player>();
        player.winHandler = win;
        player.character = parts.Character;
        player.stock = stock;
        player.targetFinder = parts.Finder;
        return player;
    }

    private static PlayerSoldier Soldier(UnitTuning t, ContentKit kit, FX death)
    {
        var parts = CharacterBuilder.Build("Soldier", GameLayers.Player, GameLayers.EnemyMask, t, kit, playerTeam: true, death);
        var behaviour = CharacterBuilder.AddFighting(parts, t);
        var soldier = parts.Root.AddComponent<PlayerSoldier>();
        soldier.soldierBehaviour = behaviour;
        soldier.autoDestroyDelay = t.autoDestroyDelay;
        return soldier;
    }

    /// <summary>
    /// Mirrors the player side: Enemy layer, a finder searching the player mask, and enemy meshes
    /// through playerTeam false. The brute flag leaves the model alone; body size comes from
    /// t.size.
    /// </summary>
    private static EnemySoldier Enemy(string name, UnitTuning t, ContentKit kit, FX death, bool brute)
    {
        var parts = CharacterBuilder.Build(name, GameLayers.Enemy, GameLayers.PlayerMask, t, kit, playerTeam: false, death);
        var behaviour = CharacterBuilder.AddFighting(parts, t);
        parts.Root.AddComponent<AI>();
        var enemy = parts.Root.AddComponent<EnemySoldier>();
        enemy.soldierBehaviour = behaviour;
        enemy.scoreOnKill = t.scoreOnKill;
        enemy.currenciesOnKill = t.currenciesOnKill;
        // Needs both the flag and a tuning entry. The component sits on Visual, which Build
        // already scaled by t.size and gave to SoldierTarget as scaleTransform, while the collider
        // stays on the root.
        if (brute && t.scalePerHp is not null)
        {
            var scale = parts.Visual.AddComponent<ScalePerHp>();
            scale.lifeHandler = parts.Life;
            scale.def = t.scalePerHp;
        }
        return enemy;
    }

    /// <summary>
    /// Does without CharacterBuilder.Build, so no Rigidbody, Animator or Character is added and the
    /// target's fields are set by hand. The root is returned unregistered.
    /// </summary>
    private static SceneObject Tower(string name, SpawnerTuning t, ContentLibrary library, ContentKit kit, FX death, bool barracks)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Enemy };
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3.5f, 2f);
        // A centre at half the height puts the box's base at 0 and its top at 3.5. Both shapes use
        // this box, though the barracks is drawn lower.
        box.Center = new Vector3(0f, 1.75f, 0f);
        var life = root.AddComponent<LifeHandler>();
        life.initHp = t.hp;
        life.destroyOnDeath = true;
        life.deathFx = death;
        root.AddComponent<SampleTarget>();
        var target = root.AddComponent<SoldierTarget>();
        target.lifehandler = life;
        target.collider = box;
        target.scaleTransform = root;
        var finder = root.AddComponent<TargetFinder>();
        // refreshDelay keeps its infinite default, so a held target is not re-examined on a timer;
        // a fruitless search pauses for at most 0.3 seconds.
        finder.def = new TargetFinderDef { activateRadius = t.activateRadius, layerToTarget = GameLayers.PlayerMask, maxCheckDelay = 0.3f };
        var spawnPos = CharacterBuilder.Child(root, "SpawnPos");
        // Troops appear on the banner's side. The box ends at z = -1, so -2.2 leaves 1.2 units
        // between it and the spawn point.
        spawnPos.Transform.LocalPosition = new Vector3(0f, 0f, -2.2f);
        // A designer's marker of where the tower's troops appear: shown in a section preview,
        // hidden as soon as the match starts.
        var marker = CharacterBuilder.Child(spawnPos, "Marker");
        marker.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        CharacterBuilder.Renderer(marker, kit.Joint, kit.Tint(Palette.Spark), shadows: false);
        marker.AddComponent<DisableOnStart>();
        var spawner = root.AddComponent<EnemySpawner>();
        spawner.targetFinder = finder;
        // Null when the name matches no EnemySoldier template, as with a misspelt entry. The tower
        // is then still built and registered, with the error below as the sign.
        spawner.prefabToSpawn = library.Template<EnemySoldier>(t.spawns);
        if (spawner.prefabToSpawn == null)
        {
            Log.Error($"units.json: {name} spawns '{t.spawns}', which is not an enemy template");
        }
        spawner.spawnPos = spawnPos;
        spawner.spawnDelay = t.spawnDelay;
        spawner.spawnCount = t.spawnCount;
        spawner.spawnBatchsCount = t.spawnBatchsCount;
        var visual = CharacterBuilder.Child(root, "Visual");
        var body = CharacterBuilder.Child(visual, "Body");
        body.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // The same mesh made wider and lower. The roof and banner heights below drop with it, 3.75
        // to 2.9 and 3 to 2.3, so retune them together with this scale.
        if (barracks)
        {
            body.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.3f);
        }
        CharacterBuilder.Renderer(body, kit.Tower, kit.Lit);
        var roof = CharacterBuilder.Child(visual, "Roof");
        roof.Transform.LocalPosition = new Vector3(0f, barracks ? 2.9f : 3.75f, 0f);
        CharacterBuilder.Renderer(roof, kit.TowerRoof, kit.Lit);
        // A shield hung above the door turns to face the view, so a spawner reads from any angle.
        var banner = CharacterBuilder.Child(visual, "Banner");
        banner.Transform.LocalPosition = new Vector3(0f, barracks ? 2.3f : 3f, -1.05f);
        banner.AddComponent<FacingCamera>();
        CharacterBuilder.Renderer(banner, kit.Banner, kit.Lit, shadows: false);
        return root;
    }

    private static SceneObject Spikes(ContentKit kit)
    {
        var root = new SceneObject("Spikes") { Layer = GameLayers.Obstacle };
        root.AddComponent<DeathZone>();
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 1f, 2f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var plate = CharacterBuilder.Child(root, "Plate");
        plate.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        plate.Transform.LocalScale = new Vector3(2f, 0.1f, 2f);
        CharacterBuilder.Renderer(plate, kit.Unit, kit.Tint(Palette.Obstacle), shadows: false);
        for (int i = 0; i < 4; i++)
        {
            var spike = CharacterBuilder.Child(root, "Spike");
            // i % 2 picks the x side and i < 2 the z side, giving a grid: 0 is (-0.5, -0.5), 1 is
            // (0.5, -0.5), 2 is (-0.5, 0.5), 3 is (0.5, 0.5).
            spike.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 0.1f, i < 2 ? -0.5f : 0.5f);
            CharacterBuilder.Renderer(spike, kit.Spike, kit.Lit);
        }
        return root;
    }

    /// <summary>
    /// A lethal sweeper: a hub beside the path turning a bar with a spiked end around it, over
    /// the ground where soldiers are placed but short of the leader's path down the middle. The
    /// bar kills whatever dies on obstacles that it sweeps over; brutes and giants walk on.
    /// </summary>
    /// <summary>How far a sweeper's bar reaches from its hub: set 4.8 off the middle, it stops short of the leader.</summary>
    public const float RotatorReach = 3.6f;

    /// <summary>
    /// The hub is the pivot's sibling and stays still, while the blade, with its DeathZone,
    /// trigger, bar and tip, hangs under the pivot and is carried round. Child copies the parent's
    /// layer, so the blade is on Obstacle too.
    /// </summary>
    private static SceneObject Rotator(ContentKit kit)
    {
        var root = new SceneObject("Rotator") { Layer = GameLayers.Obstacle };
        var hub = CharacterBuilder.Child(root, "Hub");
        hub.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        CharacterBuilder.Renderer(hub, kit.RotatorHub, kit.Lit);
        var pivot = CharacterBuilder.Child(root, "Pivot");
        pivot.AddComponent<Rotator>().rotatingSpeed = new Vector3(0f, 75f, 0f);
        var blade = CharacterBuilder.Child(pivot, "Blade");
        blade.AddComponent<DeathZone>();
        var box = blade.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(RotatorReach, 1f, 0.5f);
        // Centred at half the reach, 1.8, the box runs from 0 at the hub to 3.6 and swings about
        // its end. Bar and tip use the same constant and stay aligned if it changes. A hub 4.8 off
        // the middle leaves 1.2 units clear.
        box.Center = new Vector3(RotatorReach / 2f, 0.5f, 0f);
        var bar = CharacterBuilder.Child(blade, "Bar");
        bar.Transform.LocalPosition = new Vector3(RotatorReach / 2f, 0.55f, 0f);
        bar.Transform.LocalScale = new Vector3(RotatorReach, 0.22f, 0.22f);
        // A round blob under a long thin bar would darken a whole disc of track: the bar casts none.
        CharacterBuilder.Renderer(bar, kit.Unit, kit.Tint(Palette.Obstacle), shadows: false);
        var tip = CharacterBuilder.Child(blade, "Tip");
        tip.Transform.LocalPosition = new Vector3(RotatorReach, 0.2f, 0f);
        CharacterBuilder.Renderer(tip, kit.Spike, kit.Lit);
        return root;
    }

    /// <summary>
    /// The leader's WinHandler finds the WinZone from the object it touched and calls OnReach,
    /// which sets the animator's IsWin flag and fires the sparkles. Trigger, Animator, WinZone and
    /// CastleTint therefore sit together on the root.
    /// </summary>
    private static SceneObject Castle(ContentKit kit, AudioContent audio)
    {
        var root = new SceneObject("CastleGoal") { Layer = GameLayers.Goal };
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 4f, 3f);
        // Depth 3 around z = -1 spans -2.5 to 0.5, short of the keep's front at 1 (2.5 less half
        // of 3), so a leader coming from the gate side meets the trigger before the wall.
        box.Center = new Vector3(0f, 2f, -1f);
        var keep = CharacterBuilder.Child(root, "Keep");
        keep.Transform.LocalPosition = new Vector3(0f, 2f, 2.5f);
        keep.Transform.LocalScale = new Vector3(6f, 4f, 3f);
        // Once reached the keep warms to sunlit gold: it glows for the win and stays stone.
        var castleMaterial = new Material("Castle") { Color = Palette.Stone, BlendColor = Palette.SunlitStone };
        // Kept for WinZone, which writes colorRatio into this renderer's material on each update
        // once reached. Merlons and towers use other materials, so the tint stays on the keep.
        var castle = CharacterBuilder.Renderer(keep, kit.Unit, castleMaterial);
        // Battlements along the keep's top and a dark gate make the box read as a castle.
        for (int i = 0; i < 5; i++)
        {
            var merlon = CharacterBuilder.Child(root, "Merlon");
            // Steps of 1.2 run from -2.4 to 2.4, centred on the keep. Half the 0.6 height below
            // 4.3 is 4, the keep's top.
            merlon.Transform.LocalPosition = new Vector3(-2.4f + (i * 1.2f), 4.3f, 1.15f);
            merlon.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.4f);
            CharacterBuilder.Renderer(merlon, kit.Unit, kit.Tint(Palette.Stone));
        }
        var gate = CharacterBuilder.Child(root, "Gate");
        gate.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.98f);
        gate.Transform.LocalScale = new Vector3(1.6f, 2.2f, 0.1f);
        CharacterBuilder.Renderer(gate, kit.Unit, kit.Tint(Palette.Gate), shadows: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var tower = CharacterBuilder.Child(root, "Tower");
            tower.Transform.LocalPosition = new Vector3(3.6f * side, 2.75f, 2.5f);
            CharacterBuilder.Renderer(tower, kit.CastleTower, kit.Lit);
            var roof = CharacterBuilder.Child(tower, "Roof");
            // Relative to the tower, not the root: 2.75 + 3.55 puts the roof at 6.3.
            roof.Transform.LocalPosition = new Vector3(0f, 3.55f, 0f);
            CharacterBuilder.Renderer(roof, kit.CastleRoof, kit.Lit);
        }
        var flag = CharacterBuilder.Child(root, "Flag");
        flag.Transform.LocalPosition = new Vector3(0f, 4f, 2.5f);
        CharacterBuilder.Renderer(flag, kit.FlagPole, kit.Lit, shadows: false);
        var cloth = CharacterBuilder.Child(flag, "Cloth");
        cloth.Transform.LocalPosition = new Vector3(0.45f, 0.8f, 0f);
        CharacterBuilder.Renderer(cloth, kit.Flag, kit.Lit, shadows: false);

        // Neither pooled nor added to the library: it is a fixed part of the castle, replayed in
        // place by WinZone.
        var sparkles = EffectsContent.Burst("GoalSparkles", Palette.Spark, 50, 7f, 1.2f, 0.3f, audio.Coin, audio.Sfx, pooled: false);
        sparkles.SceneObject.Transform.SetParent(root.Transform, false);
        sparkles.SceneObject.Transform.LocalPosition = new Vector3(0f, 5f, 2.5f);

        var anim = root.AddComponent<Animator>();
        anim.Controller = kit.Castle;
        var zone = root.AddComponent<WinZone>();
        zone.anim = anim;
        zone.castle = castle;
        zone.fxOnReach = sparkles;
        zone.colorRatio = 0f;
        // Forwards the animation's "colorRatio" values and ignores other property names, so
        // renaming that track would leave the ratio at 0.
        root.AddComponent<CastleTint>().zone = zone;
        return root;
    }
}
