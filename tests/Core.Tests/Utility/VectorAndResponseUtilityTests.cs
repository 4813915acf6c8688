/*
 * Checks the helpers that copy a vector or color with one component replaced, and the one that
 * reads a response's content type.
 */
using System.Numerics;
using Core.Utility;
using Engine.Device;
using Engine.Mathematics;

namespace Core.Tests.Utility;

public class VectorAndResponseUtilityTests
{
    [Fact]
    public void WithReplacesOneComponent()
    {
        Assert.Equal(new Vector2(5, 2), new Vector2(1, 2).WithX(5));
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WithY(9));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f).WithA(0.5f));
    }

    [Fact]
    public void ContentTypeIsTheResponseHeader()
    {
        // The response is built by hand, so no request is made.
        Assert.Equal("text/tab-separated-values", new WebResponse("http://x/t", 200, "text/tab-separated-values", "a\tb", null).GetContentType());
    }
}
