/*
 * Pins the JSON form of arrays, which are wrapped in an object under the key Items, and checks
 * that reading takes the wrapper off again.
 */
using Project.Utility;

namespace Tolvo.Client.Tests.frame;

public class JsonHelperTests
{
    [Fact]
    public void An_empty_array_is_an_object_with_empty_items_and_reads_back_empty()
    {
        var json = JsonHelper.ToJson(Array.Empty<int>());
        Assert.Equal("""{"Items":[]}""", json);
        Assert.Empty(JsonHelper.FromJson<int>(json));
    }

    [Fact]
    public void Records_round_trip_through_the_wrapper()
    {
        var json = JsonHelper.ToJson([new Project.Networking.ClientInfo { gid = "g1", playerName = "Ann" }]);
        Assert.Equal("""{"Items":[{"gid":"g1","playerName":"Ann"}]}""", json);
        var back = JsonHelper.FromJson<Project.Networking.ClientInfo>(json);
        Assert.Equal("Ann", Assert.Single(back).playerName);
    }

    [Fact]
    public void Pretty_print_gives_the_indented_form()
    {
        // Indentation is four spaces and line ends are a bare \n, whatever the platform.
        Assert.Equal("{\n    \"Items\": [\n        1,\n        2\n    ]\n}", JsonHelper.ToJson([1, 2], prettyPrint: true));
    }

    [Fact]
    public void Text_without_items_reads_as_empty()
    {
        // Assert.Empty rejects null, so a missing Items key has to give an empty collection.
        Assert.Empty(JsonHelper.FromJson<string>("{}"));
    }
}
