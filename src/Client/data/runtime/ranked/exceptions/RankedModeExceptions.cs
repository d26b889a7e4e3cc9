/*
 * Defines the failures of ranked-mode actions as separate types, so that callers can tell them
 * apart by catch clause instead of by message text. All derive from BadRequestException, so a
 * handler for that type catches them too and must come after the specific ones. Each type offers
 * the same three constructors, which add no logic and pass the message and payload on to the base.
 * The types are spread over two namespaces, so a caller handling all of them needs both.
 */
using BackendAPI.Domain.Exceptions;

namespace RankedMode.Exceptions
{
    /// <summary>No league is active.</summary>
    public class NoActiveLeagueException : BadRequestException
    {
        public NoActiveLeagueException()
        {
        }

        public NoActiveLeagueException(string message)
            : base(message)
        {
        }

        public NoActiveLeagueException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }

    /// <summary>The duel action is not permitted to this player.</summary>
    public class AccessViolationException : BadRequestException
    {
        /// <summary>
        /// The platform has a System.AccessViolationException too; code that imports both
        /// namespaces must qualify the name, or the compiler reports it as ambiguous.
        /// </summary>
        public AccessViolationException()
        {
        }

        public AccessViolationException(string message)
            : base(message)
        {
        }

        public AccessViolationException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }

    /// <summary>The duel action does not fit the duel's current state.</summary>
    public class StateViolationException : BadRequestException
    {
        public StateViolationException()
        {
        }

        public StateViolationException(string message)
            : base(message)
        {
        }

        public StateViolationException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }

    /// <summary>The player already has an active duel.</summary>
    public class UserAlreadyHasActiveDuelException : BadRequestException
    {
        public UserAlreadyHasActiveDuelException()
        {
        }

        public UserAlreadyHasActiveDuelException(string message)
            : base(message)
        {
        }

        public UserAlreadyHasActiveDuelException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }

    /// <summary>The league reward was already collected; the payload carries the player's league record.</summary>
    public class LeagueRewardAlreadyCollectedException : BadRequestException
    {
        public LeagueRewardAlreadyCollectedException()
        {
        }

        public LeagueRewardAlreadyCollectedException(string message)
            : base(message)
        {
        }

        /// <summary>
        /// The payload is passed on as text and is not parsed here.
        /// LeagueRewardAlreadyCollectedExceptionPayload describes its JSON form, with the record
        /// under "leagueRecord".
        /// </summary>
        public LeagueRewardAlreadyCollectedException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }
}

namespace Assets.Scripts.RankedMode.Exceptions
{
    /// <summary>The duel action is not expected.</summary>
    public class UnexpectedDuelActionException : BadRequestException
    {
        /// <summary>
        /// Importing RankedMode.Exceptions alone does not bring this type into scope, as it sits in
        /// the Assets.Scripts namespace.
        /// </summary>
        public UnexpectedDuelActionException()
        {
        }

        public UnexpectedDuelActionException(string message)
            : base(message)
        {
        }

        public UnexpectedDuelActionException(string message, string exceptionPayload)
            : base(message, exceptionPayload)
        {
        }
    }
}
