/*
 * Checks how resources embedded in an assembly are found by name and read as text or as a
 * definition asset. The tests register their own assembly, which carries a sample and a broken
 * resource, and ask for them by several spellings. Failed loads must return null and log an error
 * instead of throwing.
 */
namespace ArmyRunner.Engine.Tests.Storage;

public class BuiltInResourcesTests
{
    public sealed class SampleAsset : DefinitionAsset
    {
        public int count;
        public string label = "";
    }

    private static (BuiltInResources Resources, EngineLog Log) Registered()
    {
        var host = new HeadlessHost();
        var resources = host.Runtime.Storage.Resources;
        resources.Register(typeof(BuiltInResourcesTests).Assembly);
        // The second registration is deliberate: the assembly must still be listed once, which the
        // lookup test asserts.
        resources.Register(typeof(BuiltInResourcesTests).Assembly);
        return (resources, host.Log);
    }

    [Theory]
    [InlineData("sample")]
    [InlineData("sample.json")]
    [InlineData("assets/sample.json")]
    public void FindsAResourceByItsNameWithOrWithoutFolderAndExtension(string name)
    {
        var (resources, _) = Registered();
        Assert.Single(resources.Assemblies);
        Assert.True(resources.TryLoadText(name, out string text));
        // The text must come back unchanged, including its final newline.
        Assert.Equal("{\"name\":\"Sample\",\"count\":3,\"label\":\"from the assembly\"}\n", text);
    }

    [Fact]
    public void LoadsARecordFromAResource()
    {
        var (resources, log) = Registered();
        var asset = resources.Load<SampleAsset>("sample");
        Assert.True(asset is not null, string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Equal("Sample", asset.name);
        Assert.Equal(3, asset.count);
        Assert.Equal("from the assembly", asset.label);
    }

    [Fact]
    public void MissingOrBrokenResourcesAreLoggedAndGiveNull()
    {
        var (resources, log) = Registered();
        Assert.Null(resources.Load<SampleAsset>("Version"));
        Assert.True(log.Contains("No built-in resource named Version", LogLevel.Error));
        // Unlike the name before it, this resource exists but can't be read as the asset, so the
        // logged message differs.
        Assert.Null(resources.Load<SampleAsset>("broken"));
        Assert.True(log.Contains("The built-in resource broken is not a valid SampleAsset", LogLevel.Error));
    }

    [Fact]
    public void AnAssemblyMustBeRegisteredToBeSearched()
    {
        // This host skips Registered(), so the same name that is found elsewhere must not be found
        // here.
        var resources = new HeadlessHost().Runtime.Storage.Resources;
        Assert.False(resources.TryLoadText("sample", out _));
    }
}
