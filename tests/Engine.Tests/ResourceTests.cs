/*
 * Checks that TextResources gives null for a missing, empty or null name, and that an override
 * wins until it is set to null.
 */
namespace Engine.Tests;

public sealed class ResourceTests
{
    [Theory]
    [InlineData("no_such_text")]
    [InlineData("")]
    [InlineData(null)]
    public void A_missing_text_reads_as_null(string? name)
    {
        TextResources.AddAssembly(typeof(ResourceTests).Assembly);
        Assert.Null(TextResources.Load(name!));
    }

    [Fact]
    public void An_override_takes_the_place_of_a_resource_until_cleared()
    {
        try
        {
            TextResources.Override("strings_for_test", "{}");
            Assert.Equal("{}", TextResources.Load("strings_for_test"));
            TextResources.Override("strings_for_test", null);
            Assert.Null(TextResources.Load("strings_for_test"));
        }
        finally
        {
            // Overrides are static, so one left behind after a failed assert would leak into other
            // tests.
            TextResources.ClearOverrides();
        }
        Assert.Null(TextResources.Load("strings_for_test"));
    }
}
