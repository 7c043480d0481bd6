using System.Reflection;
using Jitter2.Dynamics;

namespace NineCalls.Engine;

/// <summary>Jitter starts every body with empty contact and neighbour tables (capacity 0) and grows them the
/// first few times the body touches others, which shows up as allocation in the middle of a drive. We give a
/// new dynamic body room for a few neighbours up front. The tables are Jitter's internals: if a later Jitter
/// renames them this quietly does nothing and only the growth comes back.</summary>
static class JitterBodyRoom
{
    const int Neighbours = 8;

    static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    public static void Reserve(RigidBody body)
    {
        if (connections?.GetValue(body) is List<RigidBody> list && list.Capacity < Neighbours) list.Capacity = Neighbours;
        if (contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(Neighbours);
    }
}
