/*
 * Names three ways an advert ends; an unset value reads as Failed, the zero member.
 */
namespace Cinderhold.Engine;

public enum AdvertOutcome { Failed, Skipped, Finished }
