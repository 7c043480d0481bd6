/*
 * Checks that ValidTriangles works on whole groups of three: one index below zero or not below the
 * vertex count drops its entire triangle, and leftover indices at the end are dropped too.
 */
using NineCalls.Engine.Desktop;

namespace NineCalls.Engine.Tests.Desktop;

public class MeshUploadTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 1, 3 }, 4, new[] { 0, 1, 2, 2, 1, 3 })]
    [InlineData(new[] { 0, 1, 2, 2, 1, 9 }, 4, new[] { 0, 1, 2 })]      // an index past the vertices
    [InlineData(new[] { 0, -1, 2, 0, 1, 2 }, 3, new[] { 0, 1, 2 })]     // a negative index
    [InlineData(new[] { 0, 1, 2, 0 }, 3, new[] { 0, 1, 2 })]            // a dangling index
    public void Triangles_that_name_missing_vertices_are_left_out(int[] triangles, int vertices, int[] kept) =>
        Assert.Equal(kept, GpuResources.ValidTriangles(triangles, vertices));
}
