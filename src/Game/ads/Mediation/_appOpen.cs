
/*
 * Gives app-open ad units a distinct type with only AdUnitIds' members.
 */
namespace Curbside.Game.Ads.Mediation;

public sealed class _appOpen : AdUnitIds;
