/*
 * Lists the shapes sprites and particle emitters select; Box is zero.
 */
namespace JointBrawl.Engine;

public enum ShapeKind { Box, Circle, Capsule, Polygon, Gradient, RoundedBox, Ring }
