/*
 * Names the four kinds of value a parameter can carry.
 */
namespace Cubrio.Kit.Analytics;

public enum ParamType
{
    BooleanType,
    StringType,
    IntType,
    FloatType,
}
