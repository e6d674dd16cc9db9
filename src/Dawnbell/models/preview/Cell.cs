using Dawnbell.Engine;

namespace Dawnbell.Models.Preview;

/// <summary>One control of a panel page: the node's name and what fills the node.</summary>
public sealed record Cell(string Name, Action<Node> Build);
