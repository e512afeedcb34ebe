/*
 * Checks the feedback around play: the rising spawn notes, the hit flash, the score pops with
 * their shakes, and the music. Start builds a scene without the app shell and steps it once; the
 * tests then act on its objects and step the host before reading results that take a frame. The
 * two chain tests need only a host, since SpawnChain.Of works from the runtime.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public class JuiceTests
{
    private static (HeadlessHost host, GameScene scene) Start()
    {
        var host = new HeadlessHost(seed: 5);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        return (host, scene);
    }

    /// <summary>
    /// The gap since the previous placement decides: 5 to 5.44 goes on to step 1, while 5.44 to
    /// 5.9, a gap of 0.46, starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.3f }, new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 0f, 0.1f, 1f, 1.1f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 5f, 5.44f, 5.9f }, new[] { 0, 1, 0 })]
    public void PlacementsInOneDragClimbTheScaleAndAPauseStartsOver(float[] times, int[] steps)
    {
        var host = new HeadlessHost();
        var chain = SpawnChain.Of(host.Runtime);
        Assert.Equal(steps, times.Select(chain.Next).ToArray());
    }

    [Fact]
    public void TheChainWrapsAfterTwoOctaves()
    {
        var host = new HeadlessHost();
        var chain = SpawnChain.Of(host.Runtime);
        // Gaps of 0.1 are too short to count as a pause, so the 0 at index ChainLength can only
        // come from wrapping.
        var steps = Enumerable.Range(0, SpawnSound.ChainLength + 2).Select(i => chain.Next(i * 0.1f)).ToArray();
        Assert.Equal(SpawnSound.ChainLength - 1, steps[SpawnSound.ChainLength - 1]);
        Assert.Equal(0, steps[SpawnSound.ChainLength]);
    }

    [Theory]
    [InlineData("Brute")]
    [InlineData("Giant")]
    [InlineData("Tower")]
    public void AStrikeThatDoesNotKillFlashesTheBodyForAMoment(string template)
    {
        var (host, scene) = Start();
        var obj = host.Runtime.Instantiate(scene.Content.Template(template)!, scene.Dynamic);
        obj.Transform.Position = new Vector3(0f, 0f, 200f);
        host.Step();
        var flash = obj.GetComponent<HitFlash>()!;
        // Taken before the strike, because the flash swaps this very material.
        var rest = flash.body!.SharedMaterial;
        obj.GetComponent<LifeHandler>()!.TakeDamage(1);
        // The flash starts within TakeDamage, before any step, and is over ten steps later.
        Assert.True(flash.Flashing);
        Assert.Same(scene.Content.Kit.Flash, flash.body.SharedMaterial);
        host.Step(10);
        Assert.False(flash.Flashing);
        Assert.Same(rest, flash.body.SharedMaterial);
    }

    /// <summary>
    /// A kill counts as either a plain pop or a big one, not as both.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 1, 0)]
    [InlineData("Brute", 0, 1)]
    [InlineData("Giant", 0, 1)]
    public void KillsPopGoldWhereTheyHappenAndBigOnesShake(string template, int pops, int bigPops)
    {
        var (host, scene) = Start();
        scene.Core.Warmup(0, 1);
        host.Step();
        // Kills pay only while the match is played.
        scene.Core.Go();
        host.Step();
        var obj = host.Runtime.Instantiate(scene.Content.Template(template)!, scene.Dynamic);
        obj.Transform.Position = new Vector3(0f, 0f, 200f);
        host.Step();
        // Large enough to kill whatever hit points the template has.
        obj.GetComponent<LifeHandler>()!.TakeDamage(int.MaxValue);
        host.Step();
        Assert.True(scene.Score.Score > 0, $"score {scene.Score.Score}");
        Assert.Equal(pops, scene.ScorePops.Pops);
        Assert.Equal(bigPops, scene.ScorePops.BigPops);
    }

    [Fact]
    public void MusicFollowsTheMomentMenuMatchVictory()
    {
        var (host, scene) = Start();
        var manager = scene.Audio;
        scene.Core.Warmup(0, 1);
        host.Step();
        Assert.Same(scene.Music.menuMusic, manager.CurrentMusicSource);
        scene.Core.Go();
        host.Step();
        Assert.Same(scene.Music.music, manager.CurrentMusicSource);
        // Raised directly, so the victory music is tested without playing a match to its end.
        scene.Core.onGameWon.Invoke();
        host.Step();
        Assert.Same(scene.Music.victoryMusic, manager.CurrentMusicSource);
        Assert.NotSame(scene.Music.menuMusic!.outputAudioMixerGroup, scene.Music.victoryMusic!.outputAudioMixerGroup);
        Assert.Same(scene.Content.Audio.Music, scene.Music.music!.outputAudioMixerGroup!.Parent);
    }
}
