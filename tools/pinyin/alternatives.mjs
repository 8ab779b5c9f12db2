// Dictionary words that a candidate makes in an idiom's hidden slot but that no child or parent would take for the
// idiom: each with the reason. The check stops on an entry that no candidate makes any more.
export const notAlternatives = new Map([
]);
